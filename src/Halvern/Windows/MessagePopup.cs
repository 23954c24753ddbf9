/*
 * Shows a text set through SetMessage and closes itself when its button is clicked, a link made in
 * Awake; either control may be absent.
 */
using Engine.UI;
using Kestrune.UI.View;

namespace Halvern.Windows;

/// <summary>A popup with a message and a close control.</summary>
public sealed class MessagePopup : View
{
    public Text? message;
    public Button? closeButton;

    public void SetMessage(string text)
    {
        if (message is not null)
        {
            message.text = text ?? string.Empty;
        }
    }

    public override string GetScreenName() => "Message";

    protected override void Awake()
    {
        base.Awake();
        closeButton?.onClick.AddListener(Close);
    }
}
