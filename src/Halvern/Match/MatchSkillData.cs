using System.Numerics;
using Halvern.StaticData.Data;
using StaticRegistry = Halvern.StaticData.StaticData;

namespace Halvern.Match;

/// <summary>A skill use or a chained hop, with the flags the battlefield sets while it plays it.</summary>
public sealed class MatchSkillData
{
    public string assetId = string.Empty;
    public ulong staticId;
    public uint salve;
    public uint maxSalves;
    public uint value;
    public double start;
    public double end;
    public float dstPosX;
    public float dstPosY;
    public bool hasPlayBullet;
    public bool isInterupt;

    public MatchSkillData()
    {
    }

    public MatchSkillData(in DllMatchSkillData data)
    {
        assetId = MatchRecordText.Read(data.assetId);
        staticId = data.staticId;
        salve = data.salve;
        maxSalves = data.maxSalves;
        value = data.value;
        start = data.start;
        end = data.end;
        dstPosX = data.dstPosX;
        dstPosY = data.dstPosY;
    }

    public MatchSkillData Clone() => (MatchSkillData)MemberwiseClone();

    /// <summary>A skill use built from static data for the local match; null when the id has no skill.</summary>
    public static MatchSkillData? GetSkillForStaticId(ulong staticId, double time, Vector2 srcPos, Vector2 tgtPos, out double interval, out double cooldown)
    {
        interval = 0;
        cooldown = 0;
        var skill = StaticRegistry.GetEntityComponent<GMatchSkill>(staticId);
        if (skill is null)
        {
            return null;
        }
        var use = new MatchSkillData
        {
            assetId = skill.sceneAssetId ?? string.Empty,
            staticId = staticId,
            salve = 1,
            maxSalves = (uint)Math.Max(0, skill.salves),
            value = (uint)Math.Max(0, skill.damage),
            dstPosX = tgtPos.X,
            dstPosY = tgtPos.Y,
        };
        use.start = (float)skill.bulletOffset + (float)time;
        if (skill.salves <= 1)
        {
            use.end = use.start + (skill.speed >= 1 ? Vector2.Distance(srcPos, tgtPos) * 1000.0 / skill.speed : 0);
        }
        else
        {
            interval = skill.salveInterval / 1000.0;
            use.end = use.start + interval;
        }
        cooldown = skill.coolDown / 1000.0;
        return use;
    }
}
