using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="NetworkInfo"/> alone: a slow round trip (yellow) with the warning mark.</summary>
public sealed class NetworkInfoTestPresenter : FakePresenter<NetworkInfo>
{
    public const ulong SampleLatency = 250;

    protected override void Setup()
    {
        if (view is not null)
        {
            view.latency = SampleLatency;
            view.ShowWarning = true;
        }
    }
}
