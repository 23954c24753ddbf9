using System.Numerics;
using Engine.Core;
using Kestrune.Pool;
using Kestrune.UI;

namespace Halvern.UI.Lobby;

/// <summary>What the medal bars share: their bound, and how a new count moves them (gains fly in, losses glide).</summary>
public static class MedalBar
{
    /// <summary>The counter's limit for a league's upper bound; none (the max state) for 0 or less, the top league's.</summary>
    public static int Limit(int maxMedal) => maxMedal <= 0 ? LimitedCollector.Unlimited : maxMedal;

    /// <summary>
    /// Moves <paramref name="counter"/> from <paramref name="last"/> (negative: none yet) to <paramref name="value"/>:
    /// the first count shows at once, a gain goes to <paramref name="reward"/> from the screen's centre, a loss glides.
    /// </summary>
    public static void Move(LimitedCollector counter, int last, int value, Action<int, Vector2> reward)
    {
        if (last < 0)
        {
            // Shown at once, and the glides to come start from it.
            counter.SetValue(value);
            counter.Reset();
        }
        else if (value > last)
        {
            reward(value - last, EmitterPlacement.ScreenCentre);
        }
        else if (value < last)
        {
            counter.Collect(value - last);
        }
    }

    /// <summary>
    /// Flies <paramref name="qty"/> medals from the screen point into the counter with an emitter of
    /// <paramref name="template"/>; without one the counter glides. Answers the emitter in flight, or null.
    /// </summary>
    public static EmitToCollector? Reward(GameObject? template, LimitedCollector counter, int qty, Vector2 srcPos, Action<EmitToCollector, Vector2> place, Vector3 target)
    {
        if (template is null || SimplePoolManager.GetObjectFromPool<EmitToCollector>(template) is not { } emitter)
        {
            counter.Collect(qty);
            return null;
        }
        place(emitter, srcPos);
        emitter.Emit(qty, counter, target);
        return emitter;
    }
}
