/*
 * Lists the scene assets behind a card, match object or skill by walking the records it points to:
 * skills, buffs, auras, and death, spawn and impact objects. The public methods start a walk with
 * a fresh path, and the private ones append to the caller's list as they go. Objects and skills
 * call each other recursively, and the recursion passes through AppendObject, where the shared
 * path stops cycles. An id that resolves to no record adds nothing.
 */
using Engine.Diagnostics;
using Halvern.StaticData.Data;

namespace Halvern.StaticData;

public static partial class StaticData
{
    /// <summary>The scene assets one card can bring onto the battlefield, in walk order (repeats kept).</summary>
    public static List<AssetDependency> GetCardAssetDependencies(ulong cardId)
    {
        var deps = new List<AssetDependency>();
        var entity = GetEntity(cardId);
        if (entity?.GetComponent<GCard>() is not { } card)
        {
            return deps;
        }
        var deploy = entity.GetComponent<GMatchDeployBehaviour>();
        var path = new HashSet<ulong>();
        AppendMatchEntity(card.matchObj, card.objectCount, deps, path);
        if (GetEntityComponent<GMatchSkill>(card.matchEffect) is { } effect)
        {
            // The effect is listed here under its own id, and CollectSkill lists the same asset
            // again under id 0, so one visual gives two rows.
            if (effect.sceneAssetId.Length > 0)
            {
                deps.Add(new AssetDependency(card.matchEffect, effect.sceneAssetId, AssetDependency.EAssetType.Skill));
            }
            CollectSkill(effect, deps, 1, path);
        }
        if (deploy is { sceneAssetId.Length: > 0 })
        {
            deps.Add(new AssetDependency(cardId, deploy.sceneAssetId, AssetDependency.EAssetType.Deployment));
        }
        return deps;
    }

    public static List<AssetDependency> GetMatchEntityAssetDependencies(ulong matchEntity, int count)
    {
        var deps = new List<AssetDependency>();
        AppendMatchEntity(matchEntity, count, deps, new HashSet<ulong>());
        return deps;
    }

    public static void CollectSkillDependantBundles(GMatchSkill skill, List<AssetDependency> deps, int count) =>
        CollectSkill(skill, deps, count, new HashSet<ulong>());

    /// <summary>
    /// The starting object comes without an id and so is not on the path. If it leads back to
    /// itself, it is listed and walked once through AppendObject before the path stops it.
    /// </summary>
    public static void CollectMatchObjectDependantBundles(GMatchObj matchObj, List<AssetDependency> deps, int count) =>
        CollectMatchObject(matchObj, deps, count, new HashSet<ulong>());

    public static List<string> GetCardDependantBundles(ulong cardId) => GetCardAssetDependencies(cardId).Select(d => d.GetBundlePath()).ToList();

    /// <summary>
    /// The count of 1 has no effect on the result, because a bundle path carries no count.
    /// </summary>
    public static List<string> GetMatchEntityDependantBundles(ulong matchEntity) =>
        GetMatchEntityAssetDependencies(matchEntity, 1).Select(d => d.GetBundlePath()).ToList();

    private static void AppendMatchEntity(ulong id, int count, List<AssetDependency> deps, HashSet<ulong> path) =>
        AppendObject(id, count, count, deps, path);

    private static void CollectMatchObject(GMatchObj obj, List<AssetDependency> deps, int count, HashSet<ulong> path)
    {
        foreach (var skillId in new[] { obj.skillSlotMain, obj.skillSlotSecond, obj.deathEffect })
        {
            if (GetEntityComponent<GMatchSkill>(skillId) is { } skill)
            {
                CollectSkill(skill, deps, count, path);
            }
        }
        if (obj.GetDropBuff() is { } drop)
        {
            // The second number is what gets listed, the third is what the walk below uses. With
            // count 3 and spawnCount 2, the spawned object is listed with 6 while the skills and
            // buffs it brings are counted with 3.
            AppendObject(drop.deathObj, count * drop.deathObjCount, 1, deps, path);
            AppendObject(drop.spawnObj, count * drop.spawnCount, count, deps, path);
        }
        AppendObject(obj.deathObj, obj.deathObjCount, count, deps, path);
        if (GetEntityComponent<GMatchAura>(obj.aura) is { } aura)
        {
            foreach (var row in aura.Buffs)
            {
                AppendBuff(row.Buff, count, deps);
            }
        }
    }

    /// <summary>
    /// A match object: listed with its own count, its object walked with another (a spawned or left-behind one may
    /// differ). The path holds the match objects being walked: one met again leads back to itself, so it is reported
    /// and not walked.
    /// </summary>
    private static void AppendObject(ulong id, int listedCount, int walkCount, List<AssetDependency> deps, HashSet<ulong> path)
    {
        if (GetEntity(id) is not { } entity)
        {
            return;
        }
        // This return must leave the id on the path, since the entry belongs to the outer call
        // that is still walking the object.
        if (!path.Add(id))
        {
            Log.Warning($"static data: match object {id} leads back to itself through its death, spawn or impact objects; its assets are listed once");
            return;
        }
        if (entity.GetComponent<GMatchEntity>() is { sceneAssetId.Length: > 0 } scene)
        {
            deps.Add(new AssetDependency(id, scene.sceneAssetId, AssetDependency.EAssetType.Unit, listedCount));
        }
        if (entity.GetComponent<GMatchObj>() is { } obj)
        {
            CollectMatchObject(obj, deps, walkCount, path);
        }
        // Taking the id off again lets a sibling branch list the same object once more; just an
        // object nested inside itself is stopped.
        path.Remove(id);
    }

    private static void CollectSkill(GMatchSkill skill, List<AssetDependency> deps, int count, HashSet<ulong> path)
    {
        if (skill.sceneAssetId.Length > 0)
        {
            deps.Add(new AssetDependency(0, skill.sceneAssetId, AssetDependency.EAssetType.Skill, count));
        }
        AppendBuff(skill.damageBuff, count, deps);
        AppendBuff(skill.usageBuff, count, deps);
        // The usage effect adds its own visual and is not walked, so its buffs and impact object
        // are not followed.
        if (GetEntityComponent<GMatchSkill>(skill.usageEffect) is { sceneAssetId.Length: > 0 } usage)
        {
            deps.Add(new AssetDependency(skill.usageEffect, usage.sceneAssetId, AssetDependency.EAssetType.Skill, count));
        }
        // The scene asset decides whether the impact object is entered at all: without one, its
        // skills, drops and aura are skipped too.
        if (GetEntityComponent<GMatchEntity>(skill.impactObj) is { sceneAssetId.Length: > 0 })
        {
            AppendMatchEntity(skill.impactObj, count, deps, path);
        }
    }

    /// <summary>
    /// Buffs end the walk, as nothing is followed from them, so no path is needed here.
    /// </summary>
    private static void AppendBuff(ulong buffId, int count, List<AssetDependency> deps)
    {
        if (GetEntityComponent<GMatchBuff>(buffId) is { assetId.Length: > 0 } buff)
        {
            deps.Add(new AssetDependency(buffId, buff.assetId, AssetDependency.EAssetType.Buff, count));
        }
    }
}
