using Engine.Core;
using Engine.UI;
using Kestrune.UI.View;

namespace Halvern.Windows;

/// <summary>The loading screen: a bar with its percentage and a line of text under it. It covers scene changes.</summary>
public sealed class LoadingScreen : View
{
    public RectTransform? barFill;
    public Text? percentage;
    public Text? line;

    private float progression;
    private int shownPercent = -1;

    /// <summary>The fraction done, 0 to 1, shown as the bar and its percentage.</summary>
    public float Progression
    {
        get => progression;
        set
        {
            progression = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (barFill is not null)
            {
                barFill.anchorMax = new System.Numerics.Vector2(progression, barFill.anchorMax.Y);
            }
            // Only a change of the whole percent touches the text, so a steady bar costs nothing.
            var percent = (int)(progression * 100f);
            if (percent != shownPercent && percentage is not null)
            {
                shownPercent = percent;
                percentage.SetText(percent);
            }
        }
    }

    /// <summary>The line under the bar.</summary>
    public string Text
    {
        get => line?.text ?? string.Empty;
        set
        {
            if (line is not null && !string.Equals(line.text, value, StringComparison.Ordinal))
            {
                line.text = value ?? string.Empty;
            }
        }
    }

    public override string GetScreenName() => "Loading";
}
