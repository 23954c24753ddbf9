/*
 * Looks up one component by static id and replaces a missing component or a StaticDataException
 * with a default, so one bad id does not stop a whole snapshot from being built.
 */
using Halvern.StaticData;
using Halvern.StaticData.Data;
using Kestrune.Debugging;

namespace Halvern.Meta;

/// <summary>The static-data reads of the snapshots: a card's display type and a chest's gem price, fetched on demand.</summary>
internal static class MetaStatic
{
    /// <summary>
    /// GroundUnit is also the fallback, so callers cannot tell it from a failed lookup.
    /// </summary>
    public static CardType DisplayType(ulong staticId)
    {
        try
        {
            var card = StaticData.StaticData.GetEntityComponent<GCard>(staticId);
            return card is null ? CardType.GroundUnit : card.GetDisplayType();
        }
        catch (StaticDataException failure)
        {
            DebugLogger.LogException(failure);
            return CardType.GroundUnit;
        }
    }

    public static uint ConsumeGems(ulong staticId)
    {
        // Id 0 skips the lookup, so it logs nothing.
        if (staticId == 0)
        {
            return 0;
        }
        try
        {
            return StaticData.StaticData.GetEntityComponent<GItem>(staticId)?.consumeGems ?? 0;
        }
        catch (StaticDataException failure)
        {
            DebugLogger.LogException(failure);
            return 0;
        }
    }
}
