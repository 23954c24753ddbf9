/*
 * Pins the first two points of the object's line to the start and end transforms of its
 * MatchLightingScene once per late update; while a component or an end is missing, the line keeps
 * its previous points.
 */
using Engine.Core;
using Engine.Rendering;
using Halvern.Match.Ammo;

namespace Halvern.FX;

/// <summary>Draws a beam's line between its two ends after they moved.</summary>
public sealed class BeamLine : Behaviour, ILateUpdate
{
    private LineRenderer? line;
    private MatchLightingScene? beam;

    public void LateUpdate()
    {
        line ??= GetComponent<LineRenderer>();
        beam ??= GetComponent<MatchLightingScene>();
        if (line is null || beam?.targettingStart is not { } a || beam.targettingEnd is not { } b)
        {
            return;
        }
        line.SetPosition(0, a.position);
        line.SetPosition(1, b.position);
    }
}
