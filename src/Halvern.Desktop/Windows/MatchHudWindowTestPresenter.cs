/*
 * Fills the match HUD with fixed, already formatted strings, so the window can be shown without a
 * running match; Setup does nothing when there is no view.
 */
using Halvern.MatchUi;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="MatchHudWindow"/> alone with a sample clock, energy, hand and towers.</summary>
public sealed class MatchHudWindowTestPresenter : FakePresenter<MatchHudWindow>
{
    protected override void Setup()
    {
        if (view is null)
        {
            return;
        }
        view.SetClock("2:41");
        view.SetMode("Normal");
        view.SetEnergy("Energy 6 / 10");
        view.SetHand("Rifleman 3  Cogling 2  Brawler 3  BoilerBomb 3   next: GearHound");
        view.SetTowers("You 3000 | 2710 | hero 4200   Foe 3000 | 3000 | hero 6000");
    }
}
