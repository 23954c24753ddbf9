using Engine.UI;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>A full-screen sample window: a title, a line its presenter fills, and a button that asks for the popup.</summary>
public sealed class SampleWindow : View
{
    public Text? title;
    public Text? line;
    public Button? popupButton;

    /// <summary>Raised when the player asks for the popup; the presenter decides what happens.</summary>
    public event Action? onPopupRequested;

    public void SetTitle(string text)
    {
        if (title is not null)
        {
            title.text = text;
        }
    }

    public void SetLine(string text)
    {
        if (line is not null)
        {
            line.text = text;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        popupButton?.onClick.AddListener(() => onPopupRequested?.Invoke());
    }
}
