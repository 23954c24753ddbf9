using Engine.UI;
using Kestrune.UI.View;

namespace Halvern.Windows;

/// <summary>A message with a dismiss button; the button and the back key close it.</summary>
public class PopupMessage : View
{
    public Text? text;
    public Button? dismissButton;

    public string Message
    {
        get => text?.text ?? string.Empty;
        set
        {
            if (text is not null)
            {
                text.text = value ?? string.Empty;
            }
        }
    }

    protected override void Awake()
    {
        base.Awake();
        dismissButton?.onClick.AddListener(Close);
    }
}
