using Engine.Core;
using Engine.Timing;
using Kestrune.UI;

namespace Halvern.Desktop.Windows;

/// <summary>Keeps the sample's counters moving: every half second the collector collects and the limited one steps, wrapping at its limit.</summary>
public sealed class WidgetSampleDriver : Behaviour, IUpdate
{
    public const float Period = 0.5f;
    public const int CollectStep = 37;

    public Collector? counter;
    public LimitedCollector? limited;

    private float elapsed;

    public void Update()
    {
        elapsed += Time.deltaTime;
        if (elapsed < Period)
        {
            return;
        }
        elapsed -= Period;
        counter?.Collect(CollectStep);
        if (limited is not null)
        {
            int next = (int)limited.GetValue() + 1;
            limited.SetValue(next > limited.limit ? 0 : next);
        }
    }
}
