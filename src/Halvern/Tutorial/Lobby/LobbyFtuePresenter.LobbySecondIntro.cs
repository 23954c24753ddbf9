
/*
 * Asks for a name through the name popup when the player data holds an empty one, and otherwise
 * goes straight to the dialogue. The dialogue's callback completes the task, and quitting disposes
 * whichever presenters were created.
 */
namespace Halvern.UI.Presenter;

public sealed partial class LobbyFtuePresenter
{
    /// <summary>Before the second match: the player's name when it has none, then a word, then its achievement.</summary>
    public sealed class LobbySecondIntro : FtueState
    {
        private DialogPresenter? presenter;
        private Halvern.Windows.PlayerNamePresenter? namePresenter;

        public LobbySecondIntro()
            : base("FtueSecondIntro")
        {
        }

        public override void begin()
        {
            base.begin();
            if (Context.playerManager.GetPlayerData() is { name.Length: 0 })
            {
                namePresenter = new Halvern.Windows.PlayerNamePresenter(Context.viewManager, Context.playerManager);
                namePresenter.Present(() =>
                {
                    // The popup's callback can arrive after this state has been left, so the
                    // dialogue starts only while the state is still active.
                    if (isActive)
                    {
                        Introduce();
                    }
                });
                return;
            }
            Introduce();
        }

        private void Introduce()
        {
            presenter = Say("tutorial_lobbysecondintro", said =>
            {
                // onQuitting clears the field, so a late callback from a dialogue that is no
                // longer held cannot complete the task.
                if (ReferenceEquals(presenter, said))
                {
                    Complete();
                }
            });
        }

        protected override void onQuitting()
        {
            base.onQuitting();
            presenter?.Dispose();
            presenter = null;
            namePresenter?.Dispose();
            namePresenter = null;
        }
    }
}
