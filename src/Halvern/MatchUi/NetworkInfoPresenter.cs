/*
 * Mirrors the measured latency on the NetworkInfo view. Opening the view starts the Follow
 * coroutine, which reads LatencySource once a frame while IsPresenting holds and passes the value
 * to OnLatencyChanged.
 */
using Halvern.Manager;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>The latency badge above the match screens: the shell's latency each frame, a warning from one second on.</summary>
public sealed class NetworkInfoPresenter : Presenter<NetworkInfo>
{
    public const ulong WarningMilliseconds = 1000;

    private ulong lastLatency;

    public NetworkInfoPresenter(IViewManager viewManager)
        : base(viewManager) => shouldStack = false;

    /// <summary>Replaces the shell's frame statistics in tests.</summary>
    public Func<ulong> LatencySource { get; set; } = () => PluginManager.FrameStats?.latency ?? 0;

    protected override void Setup()
    {
        lastLatency = 0;
        view!.latency = 0;
        view.ShowWarning = false;
    }

    protected override void OnViewOpened()
    {
        base.OnViewOpened();
        view!.SortingOrder = 1000;
        view.StartCoroutine(Follow());
    }

    private System.Collections.IEnumerator Follow()
    {
        while (IsPresenting)
        {
            OnLatencyChanged(LatencySource());
            yield return null;
        }
    }

    public void OnLatencyChanged(ulong latency)
    {
        // Unchanged readings leave the view untouched. Setup already shows 0 without a warning, so
        // a first reading of 0 can be skipped too.
        if (latency == lastLatency || view is null)
        {
            return;
        }
        lastLatency = latency;
        view.latency = latency;
        // The limit is inclusive: 999 hides the warning, 1000 shows it.
        view.ShowWarning = latency >= WarningMilliseconds;
    }
}
