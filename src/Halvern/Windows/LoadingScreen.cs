using Engine.UI;
using Kestrune.UI.View;

namespace Halvern.Windows;

/// <summary>The loading screen: a filled bar with its percentage and a line of text. It covers scene changes.</summary>
public sealed class LoadingScreen : View
{
    public Image? filler;
    public Text? procent;
    public Text? text;

    private int shownPercent = -1;

    /// <summary>The fraction done, 0 to 1: the bar's fill and the percentage, rounded half to even ("12%" for 0.125).</summary>
    public float Progression
    {
        get => filler?.fillAmount ?? 0f;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (filler is not null)
            {
                filler.fillAmount = v;
            }
            // Only a change of the whole percent writes the text, so a steady bar costs nothing.
            int percent = (int)Math.Round(v * 100.0, MidpointRounding.ToEven);
            if (percent != shownPercent && procent is not null)
            {
                shownPercent = percent;
                procent.text = Percent(percent);
            }
        }
    }

    /// <summary>The line under the bar.</summary>
    public string Text
    {
        get => text?.text ?? string.Empty;
        set
        {
            if (text is not null && !string.Equals(text.text, value, StringComparison.Ordinal))
            {
                text.text = value ?? string.Empty;
            }
        }
    }

    public override string GetScreenName() => "Loading";

    protected override void Awake()
    {
        base.Awake();
        allowBackButton = false;
        if (text is not null)
        {
            text.text = string.Empty;
        }
    }

    protected override void Start()
    {
        base.Start();
        DontDestroyOnLoad(gameObject);
    }

    // Shown while something loads: frames run unpaced, so the load's steps do not wait for the frame rate.
    protected override void OnEnable()
    {
        Halvern.Manager.FrameSettings.BeginLoading(this);
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        Halvern.Manager.FrameSettings.EndLoading(this);
        base.OnDisable();
    }

    private static readonly string[] percents = Enumerable.Range(0, 101).Select(p => p.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%").ToArray();

    private static string Percent(int p) => percents[Math.Clamp(p, 0, 100)];
}
