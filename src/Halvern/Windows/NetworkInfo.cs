using System.Globalization;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Kestrune.UI.View;

namespace Halvern.Windows;

/// <summary>The latency badge of a match: the round trip in milliseconds on a green, yellow or red light, and a warning mark.</summary>
public sealed class NetworkInfo : View
{
    public static readonly Color Good = new(0.2f, 0.8f, 0.3f, 1f);
    public static readonly Color Slow = new(0.95f, 0.8f, 0.15f, 1f);
    public static readonly Color Bad = new(0.9f, 0.2f, 0.15f, 1f);

    public Image? pingIndicator;
    public Text? ping;
    public GameObject? debugInfos;
    public GameObject? warning;

    private ulong shown = ulong.MaxValue;

    /// <summary>The light's colour for a latency: green under 200 ms, yellow to 499 ms, red from 500 ms.</summary>
    public static Color ColorFor(ulong milliseconds) => milliseconds < 200 ? Good : milliseconds < 500 ? Slow : Bad;

    /// <summary>The round trip in milliseconds.</summary>
    public ulong latency
    {
        get => shown == ulong.MaxValue ? 0 : shown;
        set
        {
            if (value == shown)
            {
                return;
            }
            shown = value;
            if (ping is not null)
            {
                ping.text = value.ToString(CultureInfo.InvariantCulture);
            }
            if (pingIndicator is not null)
            {
                pingIndicator.color = ColorFor(value);
            }
        }
    }

    /// <summary>Shows or hides the warning mark.</summary>
    public bool ShowWarning
    {
        get => warning?.activeSelf ?? false;
        set
        {
            if (warning is not null && warning.activeSelf != value)
            {
                warning.SetActive(value);
            }
        }
    }

    protected override void Awake()
    {
        base.Awake();
        allowBackButton = false;
        debugInfos?.SetActive(false);
    }
}
