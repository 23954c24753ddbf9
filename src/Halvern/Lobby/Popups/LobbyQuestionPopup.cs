/*
 * Reports a yes/no answer through onAnswer, with the inherited close button as "yes" and noButton
 * as "no".
 */
using Engine.UI;


namespace Halvern.UI.Lobby;

/// <summary>A yes/no question; either answer closes it.</summary>
public sealed class LobbyQuestionPopup : InfoPopup
{
    public Button? noButton;

    public event Action<bool>? onAnswer;

    protected override void Awake()
    {
        base.Awake();
        closeButton?.onClick.AddListener(() => onAnswer?.Invoke(true));
        noButton?.onClick.AddListener(() =>
        {
            // The answer goes out before the popup closes.
            onAnswer?.Invoke(false);
            Close();
        });
    }
}
