using System.Numerics;
using Halvern.StaticData.Data;
using StaticRegistry = Halvern.StaticData.StaticData;

namespace Halvern.Match;

/// <summary>
/// A skill use or a chained hop, with the flags the battlefield sets while it plays it. The match's copies come from a
/// pool and are shared by holders (the entity's slot, a shooter's pending shot, each bullet in flight): every holder
/// calls <see cref="Hold"/> and later <see cref="Release"/> once, and the copy goes back to the pool only when the last
/// one lets go, so a reused copy never moves a bullet still flying. Copies made with <c>new</c> are not pooled and
/// ignore holding.
/// </summary>
public sealed class MatchSkillData
{
    /// <summary>
    /// Copies made before a match starts: the entity's slot, the pending shot and the bullets in flight of a hundred
    /// firing units stay under it, so a fight's frames never make one.
    /// </summary>
    public const int PrewarmCount = 384;

    private static readonly Stack<MatchSkillData> free = new(PrewarmCount);
    private static int rented;

    private bool pooled;
    private int holders;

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

    public MatchSkillData(in DllMatchSkillData data) => Fill(data);

    /// <summary>Pooled copies handed out and not yet back (or never given back by a registry dropped whole).</summary>
    public static int Rented => rented;

    /// <summary>Copies waiting in the pool.</summary>
    public static int Free => free.Count;

    /// <summary>Holders of a pooled copy (0 once it is back in the pool; always 0 for a copy made with new).</summary>
    public int Holders => holders;

    /// <summary>
    /// Fills the pool to at least <paramref name="count"/> waiting copies (copies a finished match never gave back
    /// are left to the collector, so only what waits is counted).
    /// </summary>
    public static void Prewarm(int count)
    {
        while (free.Count < count)
        {
            free.Push(new MatchSkillData());
        }
    }

    /// <summary>A cleared copy from the pool, held once by the caller.</summary>
    public static MatchSkillData Rent()
    {
        var copy = free.Count > 0 ? free.Pop() : new MatchSkillData();
        copy.pooled = true;
        copy.holders = 1;
        rented++;
        return copy;
    }

    /// <summary>A pooled copy of a report, held once by the caller.</summary>
    public static MatchSkillData Rent(in DllMatchSkillData data)
    {
        var copy = Rent();
        copy.Fill(data);
        return copy;
    }

    /// <summary>A pooled copy of this use (the burst's children each get their own), held once by the caller.</summary>
    public MatchSkillData Clone()
    {
        var copy = Rent();
        copy.assetId = assetId;
        copy.staticId = staticId;
        copy.salve = salve;
        copy.maxSalves = maxSalves;
        copy.value = value;
        copy.start = start;
        copy.end = end;
        copy.dstPosX = dstPosX;
        copy.dstPosY = dstPosY;
        copy.hasPlayBullet = hasPlayBullet;
        copy.isInterupt = isInterupt;
        return copy;
    }

    /// <summary>One more holder; returns this copy.</summary>
    public MatchSkillData Hold()
    {
        if (pooled)
        {
            if (holders <= 0)
            {
                throw new InvalidOperationException($"MatchSkillData '{assetId}': held after it went back to its pool");
            }
            holders++;
        }
        return this;
    }

    /// <summary>A holder lets go; the last one sends a pooled copy back to the pool.</summary>
    public void Release()
    {
        if (!pooled)
        {
            return;
        }
        if (holders <= 0)
        {
            throw new InvalidOperationException($"MatchSkillData '{assetId}': released more often than held");
        }
        if (--holders > 0)
        {
            return;
        }
        Clear();
        rented--;
        free.Push(this);
    }

    private void Fill(in DllMatchSkillData data)
    {
        assetId = MatchRecordText.ReadShared(data.assetId);
        staticId = data.staticId;
        salve = data.salve;
        maxSalves = data.maxSalves;
        value = data.value;
        start = data.start;
        end = data.end;
        dstPosX = data.dstPosX;
        dstPosY = data.dstPosY;
        hasPlayBullet = false;
        isInterupt = false;
    }

    private void Clear()
    {
        assetId = string.Empty;
        staticId = 0;
        salve = 0;
        maxSalves = 0;
        value = 0;
        start = 0;
        end = 0;
        dstPosX = 0;
        dstPosY = 0;
        hasPlayBullet = false;
        isInterupt = false;
    }

    /// <summary>A skill use built from static data for the local match, rented and held once for the caller to release; null when the id has no skill.</summary>
    public static MatchSkillData? GetSkillForStaticId(ulong staticId, double time, Vector2 srcPos, Vector2 tgtPos, out double interval, out double cooldown)
    {
        interval = 0;
        cooldown = 0;
        var skill = StaticRegistry.GetEntityComponent<GMatchSkill>(staticId);
        if (skill is null)
        {
            return null;
        }
        var use = Rent();
        use.assetId = skill.sceneAssetId ?? string.Empty;
        use.staticId = staticId;
        use.salve = 1;
        use.maxSalves = (uint)Math.Max(0, skill.salves);
        use.value = (uint)Math.Max(0, skill.damage);
        use.dstPosX = tgtPos.X;
        use.dstPosY = tgtPos.Y;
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
