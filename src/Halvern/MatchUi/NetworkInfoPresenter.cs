using Kestrune.UI.View;

namespace Halvern.MatchUi;

/// <summary>The latency indicator (no window yet).</summary>
public sealed class NetworkInfoPresenter(IViewManager viewManager) : EmptyMatchPresenter
{
    public IViewManager ViewManager { get; } = viewManager;
}
