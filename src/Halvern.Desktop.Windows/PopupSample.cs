using Engine.Core;
using Engine.UI;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>A stacked sample popup with opening and closing animations, a line of text and a close button.</summary>
public sealed class PopupSample : View
{
    public RectTransform? panel;
    public Text? title;
    public Text? line;
    public Button? closeButton;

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
        closeButton?.onClick.AddListener(Close);
    }
}
