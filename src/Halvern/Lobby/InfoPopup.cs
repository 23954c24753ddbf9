using Engine.Core;
using Engine.UI;
using Kestrune.UI.View;

namespace Halvern.UI.Lobby;

/// <summary>
/// A plain popup: a title, a message, an optional picture area and a button that closes it. The lobby's simpler popups
/// derive from it and add what they show.
/// </summary>
public class InfoPopup : View
{
    public Text? title;
    public Text? message;
    public Transform? imageParent;
    public Button? closeButton;

    public event Action? onCloseClicked;

    public string Title
    {
        get => title?.text ?? string.Empty;
        set
        {
            if (title is not null)
            {
                title.text = value ?? string.Empty;
            }
        }
    }

    public string Message
    {
        get => message?.text ?? string.Empty;
        set
        {
            if (message is not null)
            {
                message.text = value ?? string.Empty;
            }
        }
    }

    protected override void Awake()
    {
        base.Awake();
        closeButton?.onClick.AddListener(() =>
        {
            onCloseClicked?.Invoke();
            Close();
        });
    }
}
