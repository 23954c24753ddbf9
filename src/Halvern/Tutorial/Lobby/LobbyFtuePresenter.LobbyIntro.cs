namespace Halvern.UI.Presenter;

public sealed partial class LobbyFtuePresenter
{
    /// <summary>The first lobby visit: a word of welcome, then its achievement.</summary>
    public sealed class LobbyIntro : FtueState
    {
        private DialogPresenter? presenter;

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
                    Complete();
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
