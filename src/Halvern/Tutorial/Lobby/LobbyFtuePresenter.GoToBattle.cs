/*
 * Steers the player by the page the lobby pager shows: from another page to a bottom bar button,
 * on the battle page to the battle button. View changes go to the pager helper, which calls
 * OnPageSelected for the current page and for later selections. The task has no achievement, so
 * Complete() returns to the hub at once, without a confirmation to wait for.
 */
using Halvern.UI.Lobby;
using Halvern.UI.Lobby.Main;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

public sealed partial class LobbyFtuePresenter
{
    /// <summary>Points at the battle page and its battle button; past the tutorial matches, a last word first.</summary>
    public sealed class GoToBattle : FtueState
    {
        private bool hasDisplayDialog;
        private DialogPresenter? presenter;
        private readonly Action<IView?> onViewChange;
        private readonly LobbyPager pager;

        public GoToBattle()
            : base(string.Empty)
        {
            onViewChange = OnViewChange;
            pager = new LobbyPager(OnPageSelected);
        }

        public override void begin()
        {
            base.begin();
            Context.lobbyWindow?.EnableBattleButton(true);
            Context.viewManager.ListenViewChanges(onViewChange);
            // The window already in front is passed in by hand, so that pointing starts without
            // waiting for a view change.
            OnViewChange(Context.viewManager.ActiveView);
        }

        private void OnViewChange(IView? window) => pager.Follow(Context, window);

        private void OnPageSelected(HorizontalScrollSnap.IPage page)
        {
            if (page is not BattleView battle)
            {
                Context.Highlight(Context.bottomBar?.GetButton(2));
                return;
            }
            // From step 2 on, the first arrival on the battle page opens the dialog instead of
            // pointing, and its end leaves the task. The flag is set before Say(), so selecting
            // the page again goes on to the highlight below.
            if (Context.ftueStep >= 2 && !hasDisplayDialog)
            {
                Context.StopHighlight();
                hasDisplayDialog = true;
                presenter = Say("tutorial_heroselected", said =>
                {
                    if (ReferenceEquals(presenter, said))
                    {
                        Complete();
                    }
                });
                return;
            }
            Context.Highlight(battle.battleBtn?.gameObject);
        }

        public override void end()
        {
            base.end();
            presenter?.Dispose();
            presenter = null;
        }

        protected override void onQuitting()
        {
            base.onQuitting();
            Context.viewManager.StopListeningViewChanges(onViewChange);
            pager.Stop();
            Context.StopHighlight();
        }
    }
}
