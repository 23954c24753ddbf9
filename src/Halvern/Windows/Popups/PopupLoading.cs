using Engine.UI;
using Kestrune.UI.View;

namespace Halvern.Windows;

/// <summary>A busy indicator with a line of text; the back key does not close it.</summary>
public sealed class PopupLoading : View
{
    public Text? loadingMessage;

    public string Message
    {
        set
        {
            if (loadingMessage is not null)
            {
                loadingMessage.text = value ?? string.Empty;
            }
        }
    }

    protected override void Awake()
    {
        base.Awake();
        allowBackButton = false;
    }
}
