using Kestrune.UI.View;

namespace Bench;

/// <summary>Presents one benchmark window, stacked.</summary>
public sealed class BenchPresenter<T>(IViewManager viewManager) : Presenter<T>(viewManager)
    where T : BenchWindow
{
    protected override void Setup()
    {
    }
}
