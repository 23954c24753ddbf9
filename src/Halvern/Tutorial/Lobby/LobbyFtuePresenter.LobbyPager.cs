using Halvern.UI.Lobby;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

public sealed partial class LobbyFtuePresenter
{
    /// <summary>
    /// A task's hold on the lobby's pager: while the lobby is the window in front, the page it shows and each page it
    /// then selects go to the task; with another window in front, none.
    /// </summary>
    public sealed class LobbyPager
    {
        private readonly Action<HorizontalScrollSnap.IPage> onPageSelected;
        private HorizontalScrollSnap? followed;

        public LobbyPager(Action<HorizontalScrollSnap.IPage> onPageSelected)
        {
            this.onPageSelected = onPageSelected ?? throw new ArgumentNullException(nameof(onPageSelected));
        }

        /// <summary>Follows the lobby's pager when <paramref name="window"/> is the lobby, else lets it go; true when it follows.</summary>
        public bool Follow(LobbyFtuePresenter context, IView? window)
        {
            var pager = context.lobbyWindow?.scrollpages;
            if (window is not LobbyWindow || pager is null)
            {
                Stop();
                return false;
            }
            if (!ReferenceEquals(followed, pager))
            {
                Stop();
                pager.onPageSelected += onPageSelected;
                followed = pager;
            }
            if (pager.SelectedPage is { } page)
            {
                onPageSelected(page);
            }
            return true;
        }

        public void Stop()
        {
            if (followed is not null)
            {
                followed.onPageSelected -= onPageSelected;
                followed = null;
            }
        }
    }
}
