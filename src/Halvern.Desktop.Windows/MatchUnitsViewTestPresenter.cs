/*
 * Switches on the view's own bar templates and writes sample values straight into them, instead of
 * making bars for units, then adds one damage number.
 */
using Halvern.UI.Match;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="MatchUnitsView"/> alone: its bar templates as the layout made them and a damage number.</summary>
public sealed class MatchUnitsViewTestPresenter : FakePresenter<MatchUnitsView>
{
    protected override void Setup()
    {
        if (view is null)
        {
            return;
        }
        // Each template may be null, hence the nullable array; a missing one is skipped and the
        // others still show.
        foreach (var template in new UnitInfo?[] { view.unitTemplate, view.towerTemplate, view.heroTemplate })
        {
            if (template is not null)
            {
                template.gameObject.SetActive(true);
                template.SetLevel(7);
                template.SetHP(1250);
            }
        }
        // The unit bar goes 200 up and the hero bar 200 down, which puts them 400 apart; the tower
        // bar keeps the position it already has.
        if (view.unitTemplate is not null)
        {
            view.unitTemplate.transform.localPosition = new System.Numerics.Vector3(0f, 200f, 0f);
        }
        if (view.heroTemplate is not null)
        {
            view.heroTemplate.transform.localPosition = new System.Numerics.Vector3(0f, -200f, 0f);
        }
        view.ShowDamage(128, new System.Numerics.Vector2(270f, 600f), Engine.Mathematics.Color.red);
    }
}
