/*
 * Passes ready-made strings to the labels of the match display; the caller does the formatting,
 * and Awake switches the back button off.
 */
using Engine.UI;
using Kestrune.UI.View;

namespace Halvern.MatchUi;

/// <summary>The head-up display: clock, mode, energy, the hand's cards and the towers' health.</summary>
public sealed class MatchHudWindow : View
{
    public Text? clock;
    public Text? mode;
    public Text? energy;
    public Text? hand;
    public Text? towers;

    public override string GetScreenName() => "Match";

    public void SetClock(string text) => Set(clock, text);

    public void SetMode(string text) => Set(mode, text);

    public void SetEnergy(string text) => Set(energy, text);

    public void SetHand(string text) => Set(hand, text);

    public void SetTowers(string text) => Set(towers, text);

    protected override void Awake()
    {
        base.Awake();
        allowBackButton = false;
    }

    /// <summary>
    /// A missing label is skipped, and one that already shows the text is not written again, so a
    /// setter called with an unchanged value costs little.
    /// </summary>
    private static void Set(Text? field, string text)
    {
        if (field is not null && field.text != text)
        {
            field.text = text;
        }
    }
}
