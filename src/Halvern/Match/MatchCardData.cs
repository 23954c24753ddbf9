/*
 * Holds one hand card, copied field by field from its reported record and completed with target
 * kinds looked up in the static data by static id. The lookup may find nothing or fail, and the
 * card is still constructed.
 */
using Halvern.StaticData.Data;
using Engine.Diagnostics;
using Halvern.StaticData;
using StaticRegistry = Halvern.StaticData.StaticData;

namespace Halvern.Match;

/// <summary>The card of one hand slot, with the kinds of target its static card names.</summary>
public sealed class MatchCardData
{
    public string assetId = string.Empty;
    public ulong staticId;
    public int commandPoints;
    public uint level;
    public uint rarity;
    public double lifeTime;
    public float colVolume;
    public float effectRadius;
    public CardEffectMode effectMode;
    /// <summary>
    /// Static and an empty target list stay in place when the lookup finds no card.
    /// </summary>
    public TargetType cardTargetType = TargetType.Static;
    public TargetType[] targets = Array.Empty<TargetType>();

    public MatchCardData()
    {
    }

    public MatchCardData(in DllCardData data)
    {
        assetId = MatchRecordText.Read(data.assetId);
        staticId = data.staticId;
        commandPoints = (int)data.commandPoints;
        level = data.level;
        rarity = data.rarity;
        lifeTime = data.lifeTime;
        colVolume = data.colVolume;
        effectRadius = data.effectRadius;
        effectMode = (CardEffectMode)data.effectMode;
        // The lookup runs last, so the copied fields are already set if it throws; a
        // StaticDataException is logged and goes no further, while other exceptions reach the
        // caller.
        try
        {
            if (StaticRegistry.GetEntityComponent<GCard>(staticId) is { } card)
            {
                cardTargetType = card.GetCardTargetType();
                targets = card.GetTargetsType().ToArray();
            }
        }
        catch (StaticDataException failure)
        {
            Log.Warning($"hand card {staticId}: unreadable static entity ({failure.Message})");
        }
    }
}
