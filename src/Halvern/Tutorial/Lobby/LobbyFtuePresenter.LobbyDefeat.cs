/*
 * Shows one dialog and returns to the hub when it ends, with no achievement to mark.
 */
namespace Halvern.UI.Presenter;

public sealed partial class LobbyFtuePresenter
{
    /// <summary>After a lost match: a word of comfort, then back to the tasks.</summary>
    public sealed class LobbyDefeat : FtueState
    {
        private DialogPresenter? presenter;

        public LobbyDefeat()
            : base(string.Empty)
        {
        }

        public override void begin()
        {
            base.begin();
            presenter = Say("ftuelobbyintro_generallose", said =>
            {
                // onQuitting() clears the field, so a dialog that reports its end after the task
                // was left no longer matches and cannot trigger another state change.
                if (ReferenceEquals(presenter, said))
                {
                    Quit();
                }
            });
        }

        protected override void onQuitting()
        {
            base.onQuitting();
            presenter?.Dispose();
            presenter = null;
        }
    }
}
