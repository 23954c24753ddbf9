using System.Text;
using Engine.Core;
using Engine.Text;
using Engine.Timing;
using Kestrune.Event;
using StringLeakTest;
using Text = Engine.UI.Text;

namespace Kestrune.UI;

/// <summary>
/// An animated counter: a text that shows a number gliding toward its target as amounts are collected into it.
/// <see cref="SetValue"/> shows a value at once, <see cref="Collect"/> adds to the target and starts the glide, and
/// <see cref="Reset"/> stops the glide where it is (so <c>SetValue</c> then <c>Reset</c> sets a counter without
/// animation). Each collect raises the visual event "Collector.onCollect" on the collector's own object; the text is
/// written through one reused builder, so a glide makes no string per frame.
/// </summary>
public class Collector : Behaviour, IUpdate, IVisualEventEmitter
{
    /// <summary>The name of the visual event each collect raises.</summary>
    public const string CollectEventName = "Collector.onCollect";

    private static readonly string[] eventNames = [CollectEventName];

    /// <summary>Where the value is written; a collector without one still tracks its value and raises <see cref="onChange"/>.</summary>
    public Text? amountTxt;

    /// <summary>The default format shows "+" before values of 0 and more.</summary>
    public bool signed;

    /// <summary>Times the frame time, the fraction of the remaining distance covered in one frame.</summary>
    public float lerpSpeed = 10f;

    /// <summary>Raised with the new whole value whenever the shown value rounds to another integer.</summary>
    public Action<int>? onChange;

    // The smallest integer, so that the first value always counts as a change.
    protected int currentIntValue = int.MinValue;
    protected float currentValue;
    protected float targetValue;
    protected bool lerp;

    private VisualEvent? onCollectEvent;
    private string format = "";

    /// <summary>Reused for every formatting.</summary>
    protected StringBuilder builder = new(4);

    /// <summary>A format of <see cref="StringBuilderExtensions.ConcatFormat{A}"/> with "{0}" for the value; empty for the default.</summary>
    public string Format
    {
        get => format;
        set => format = value ?? "";
    }

    /// <summary>Whether the shown value is still gliding toward the target.</summary>
    public bool IsAnimating => lerp;

    private VisualEvent CollectEvent => onCollectEvent ??= new VisualEvent(gameObject, CollectEventName);

    protected override void Awake() => _ = CollectEvent;

    /// <summary>A collector that was hidden shows its value again when it reappears.</summary>
    protected override void OnEnable() => SetValue(currentValue);

    public virtual string[] GetEventNames() => eventNames;

    /// <summary>The glide: covers <see cref="lerpSpeed"/> times the frame time of the rest, and snaps once within 1.</summary>
    public virtual void Update()
    {
        if (!lerp)
        {
            return;
        }
        float t = Math.Min(lerpSpeed * Time.deltaTime, 1f);
        SetValue(currentValue + ((targetValue - currentValue) * t));
        if (MathF.Abs(targetValue - currentValue) < 1f)
        {
            SetValue(targetValue);
            lerp = false;
        }
    }

    /// <summary>Shows <paramref name="value"/> at once; the target stays where it is.</summary>
    public virtual void SetValue(float value)
    {
        currentValue = value;
        RefreshText();
        int n = RoundToInt(value);
        if (n != currentIntValue)
        {
            currentIntValue = n;
            onChange?.Invoke(n);
        }
    }

    /// <summary>Adds <paramref name="value"/> to the target and starts the glide; 0 does nothing.</summary>
    public void Collect(float value)
    {
        if (value == 0)
        {
            return;
        }
        CollectEvent.Execute();
        targetValue += value;
        lerp = true;
    }

    /// <summary>Stops the glide where it is: the shown value becomes the target.</summary>
    public void Reset()
    {
        targetValue = currentValue;
        lerp = false;
    }

    public float GetValue() => currentValue;

    public float GetTargetValue() => targetValue;

    /// <summary>Rewrites the text from the shown value.</summary>
    public void RefreshText()
    {
        if (amountTxt is null)
        {
            return;
        }
        builder.Clear();
        FormatValue(builder, currentValue);
        amountTxt.SetText(builder);
    }

    /// <summary>The text for <paramref name="value"/> (a new string: for tools and checks, not for every frame).</summary>
    public string FormatValue(float value)
    {
        var b = new StringBuilder();
        FormatValue(b, value);
        return b.ToString();
    }

    /// <summary>
    /// Appends the text for <paramref name="value"/>: with <see cref="Format"/>, or by default as a whole number
    /// rounded half away from zero with its thousands grouped as the game's language writes them
    /// (<see cref="DisplayNumbers"/>), with "+" before it when <see cref="signed"/> and not negative.
    /// </summary>
    public virtual void FormatValue(StringBuilder into, float value)
    {
        if (format.Length > 0)
        {
            into.ConcatFormat(format, value);
            return;
        }
        if (signed && value >= 0)
        {
            into.Append('+');
        }
        Span<char> digits = stackalloc char[32];
        DisplayNumbers.TryGrouped(RoundAwayFromZero(value), digits, out int written);
        into.Append(digits[..written]);
    }

    // Within the range a float holds exactly as a long, so a huge or broken value never throws while drawing.
    private static long RoundAwayFromZero(float value)
    {
        const float limit = 9.2e18f;
        float r = MathF.Round(value, MidpointRounding.AwayFromZero);
        return float.IsNaN(r) ? 0 : r >= limit ? (long)limit : r <= -limit ? (long)-limit : (long)r;
    }

    /// <summary>The nearest integer, halves to even, kept within the integer range.</summary>
    protected static int RoundToInt(float value)
    {
        float r = MathF.Round(value);
        return r >= int.MaxValue ? int.MaxValue : r <= int.MinValue ? int.MinValue : float.IsNaN(r) ? 0 : (int)r;
    }

    protected override void OnCloned(Component source)
    {
        onCollectEvent = null;
        builder = new StringBuilder(4);
    }
}
