/*
 * Prompts for a player name and keeps the popup open until the name is accepted. Setup hands
 * Submit to the popup, and Submit passes a trimmed name to the player manager. The manager's
 * answer comes through a callback, which closes the prompt or shows the error in it.
 */
using Halvern.Manager;
using Halvern.UI.Lobby;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>The name prompt: it closes once the library has accepted a name, and says why it refused one.</summary>
public sealed class PlayerNamePresenter : Presenter<LobbyNamePopup>
{
    private readonly IPlayerManager playerManager;

    public PlayerNamePresenter(IViewManager viewManager, IPlayerManager playerManager)
        : base(viewManager)
    {
        this.playerManager = playerManager ?? throw new ArgumentNullException(nameof(playerManager));
    }

    protected override void Setup()
    {
        view!.Title = Halvern.Windows.WindowParts.Gui("name_title").Text;
        view.Message = Halvern.Windows.WindowParts.Gui("name_message").Text;
        view.onName = Submit;
    }

    private void Submit(string name)
    {
        // A name can arrive when the prompt is no longer presenting; view is only touched past
        // this check.
        if (!IsPresenting)
        {
            return;
        }
        if (string.IsNullOrWhiteSpace(name))
        {
            view!.Message = Halvern.Windows.WindowParts.Gui("name_enter_first").Text;
            return;
        }
        playerManager.SetPlayerName(name.Trim(), error =>
        {
            // Checked again because the prompt may have ended between the request and its answer.
            if (!IsPresenting)
            {
                return;
            }
            // A null or empty error means the name was accepted.
            if (string.IsNullOrEmpty(error))
            {
                Stop();
            }
            else
            {
                view!.Message = error;
            }
        });
    }
}
