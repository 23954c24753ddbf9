using Engine.Core;
using Engine.Timing;
using Engine.UI;
using Halvern.Manager;

namespace Halvern.Windows;

/// <summary>The time left until <see cref="eta"/> by the server's clock, written once a second ("-" once it has passed).</summary>
public sealed class Countdown : Behaviour, IUpdate
{
    /// <summary>When the countdown ends, UTC.</summary>
    public DateTime eta;
    public Text? uiText;
    private float timer;

    /// <summary>The clock counted against; the server's by default.</summary>
    public static Func<DateTime> Now { get; set; } = static () => PluginManager.ServerTime;

    protected override void Awake() => uiText ??= GetComponent<Text>();

    // The text is right in the first frame.
    protected override void OnEnable() => timer = 1f;

    public void Update()
    {
        timer += Time.unscaledDeltaTime;
        if (timer >= 1f)
        {
            if (uiText is not null)
            {
                UIConfiguration.ShowTimeSpan(uiText, eta - Now());
            }
            timer = 0f;
        }
    }
}
