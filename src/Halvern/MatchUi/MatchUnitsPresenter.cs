using Halvern.Manager;
using Halvern.Match;
using Kestrune.UI.View;

namespace Halvern.MatchUi;

/// <summary>The unit overlays (no window yet).</summary>
public sealed class MatchUnitsPresenter(IViewManager viewManager, MatchGame match, PlayerPrefsManager? prefsManager) : EmptyMatchPresenter
{
    public IViewManager ViewManager { get; } = viewManager;

    public MatchGame Match { get; } = match;

    public PlayerPrefsManager? Prefs { get; } = prefsManager;
}
