/*
 * Runs a chain of callbacks that starts from update() rather than begin(): dialog, reward popup,
 * analytics event, then Complete(). Each step starts only when the one before reports that it is
 * done and is still the one held in its field. onQuitting() disposes both presenters and clears
 * those fields, which breaks the chain wherever it stands.
 */
using Halvern.UI.Lobby;
using StaticRegistry = Halvern.StaticData.StaticData;

namespace Halvern.UI.Presenter;

public sealed partial class LobbyFtuePresenter
{
    /// <summary>The end of the tutorial, once the player has left the tutorial leagues: a last word, what it brings, then its achievement.</summary>
    public sealed class FtueComplete : FtueState
    {
        public const string CompleteEvent = "tutorial_complete";

        private DialogPresenter? presenter;
        private AchievementRewardPresenter? rewardPresenter;
        private bool hasShownDialog;

        public FtueComplete()
            : base("FtueComplete")
        {
        }

        public override void update(float deltaTime)
        {
            base.update(deltaTime);
            // Polled each frame until the player data is loaded, the league is no longer a
            // tutorial one and the lobby is in front; the flag then keeps later frames from
            // opening a second dialog.
            if (hasShownDialog || Context.prefsManager?.PlayerData is not { } player || StaticRegistry.IsTutorialLeague(player.leagueId)
                || Context.viewManager.ActiveView is not LobbyWindow)
            {
                return;
            }
            hasShownDialog = true;
            presenter = Say("tutorial_complete1", said =>
            {
                if (ReferenceEquals(presenter, said))
                {
                    rewardPresenter = ShowReward(shown =>
                    {
                        if (ReferenceEquals(rewardPresenter, shown))
                        {
                            // Sent besides the "FtueComplete_Complete" event that Complete() logs
                            // itself.
                            Analytics(CompleteEvent);
                            Complete();
                        }
                    });
                }
            });
        }

        public override void end()
        {
            base.end();
            Context.lobbyWindow?.EnableBattleButton(true);
        }

        protected override void onQuitting()
        {
            base.onQuitting();
            presenter?.Dispose();
            presenter = null;
            rewardPresenter?.Dispose();
            rewardPresenter = null;
        }
    }
}
