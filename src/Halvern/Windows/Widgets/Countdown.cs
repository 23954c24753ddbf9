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

    /// <summary>The clock counted against; the server's by default.</summary>
    public Func<DateTime> now = static () => PluginManager.ServerTime;

    private float timer;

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
                UIConfiguration.ShowTimeSpan(uiText, eta - now());
            }
            timer = 0f;
        }
    }
}
