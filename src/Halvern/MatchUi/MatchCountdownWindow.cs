/*
 * Shows the count-down texts handed to it and keeps no time of its own; the back button is off.
 */
using Engine.UI;
using Kestrune.UI.View;

namespace Halvern.MatchUi;

/// <summary>The count-down before combat: the two sides and the seconds left.</summary>
public sealed class MatchCountdownWindow : View
{
    public Text? title;
    public Text? sides;
    public Text? seconds;

    public override string GetScreenName() => "MatchIntro";

    public void SetSides(string human, string computer) => Set(sides, human + "  vs  " + computer);

    public void SetSeconds(int value) => Set(seconds, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    protected override void Awake()
    {
        base.Awake();
        allowBackButton = false;
    }

    /// <summary>
    /// Skips a missing label and leaves equal text alone, so a caller may repeat the same second
    /// each frame.
    /// </summary>
    private static void Set(Text? field, string text)
    {
        if (field is not null && field.text != text)
        {
            field.text = text;
        }
    }
}
