/*
 * Plays the welcome dialog, then the reward popup, and marks the achievement only when the popup
 * is done, each callback checking that its presenter is still the one held.
 */
namespace Halvern.UI.Presenter;

public sealed partial class LobbyFtuePresenter
{
    /// <summary>The first lobby visit: a word of welcome, what the achievement brings, then the achievement.</summary>
    public sealed class LobbyIntro : FtueState
    {
        private DialogPresenter? presenter;
        private AchievementRewardPresenter? rewardPresenter;

        public LobbyIntro()
            : base("FtueLobbyIntro")
        {
        }

        public override void begin()
        {
            base.begin();
            presenter = Say("tutorial_lobbyintro", said =>
            {
                if (ReferenceEquals(presenter, said))
                {
                    rewardPresenter = ShowReward(shown =>
                    {
                        if (ReferenceEquals(rewardPresenter, shown))
                        {
                            Complete();
                        }
                    });
                }
            });
        }

        /// <summary>
        /// Clearing the fields as well as disposing makes a late callback fail its check, so
        /// leaving during the dialog opens no reward popup and leaving during the popup completes
        /// nothing.
        /// </summary>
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
