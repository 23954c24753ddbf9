using Halvern.Match;
using Kestrune.UI.View;

namespace Halvern.MatchUi;

/// <summary>The quick chat (no window yet).</summary>
public sealed class MatchChatPresenter(IViewManager viewManager, MatchGame matchGame) : EmptyMatchPresenter
{
    public IViewManager ViewManager { get; } = viewManager;

    public MatchGame Match { get; } = matchGame;
}
