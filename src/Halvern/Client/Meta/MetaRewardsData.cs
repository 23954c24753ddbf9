/*
 * Mirrors the native reward slots as managed structs and answers whether a chest is unlocking. The
 * constructor copies each slot and adds a gem price looked up through MetaStatic. The unlocking
 * check works from the copied start time and cooldown alone, so its answer changes with the time
 * passed in, without a new snapshot.
 */
using Halvern.Client.Native;
using Halvern.Manager;
using Halvern.Windows;

namespace Halvern.Meta;

/// <summary>The six reward (chest) slots; also kept in the per-player preferences file.</summary>
[Serializable]
public sealed class MetaRewardsData
{
    public Reward[] rewards = Array.Empty<Reward>();

    public MetaRewardsData()
    {
    }

    public unsafe MetaRewardsData(ref DllMetaRewardsData record)
    {
        rewards = new Reward[DllMetaRewardsData.Count];
        for (var i = 0; i < DllMetaRewardsData.Count; i++)
        {
            ref var entry = ref record.rewards[i];
            // displayed has no native counterpart here and starts false in every new snapshot.
            rewards[i] = new Reward
            {
                assetId = NativeText.Read(entry.assetId) ?? string.Empty,
                staticId = entry.staticId,
                creationDate = entry.creationDate,
                consumeCooldown = entry.consumeCooldown,
                isLocked = entry.isLocked != 0,
                isPremium = entry.isPremium != 0,
                consumeGems = MetaStatic.ConsumeGems(entry.staticId),
            };
        }
    }

    /// <summary>Whether one chest of slots 0 to 3 is unlocking now (its timer runs past the server time).</summary>
    public bool IsASlotUnlocking() => IsASlotUnlocking(PluginManager.ServerTime);

    /// <summary>
    /// Takes the time as an argument, so the result depends only on it and the slots.
    /// </summary>
    public bool IsASlotUnlocking(DateTime serverTime)
    {
        // Min keeps the loop in range when the array is shorter than 4, as after the parameterless
        // constructor.
        for (var i = 0; i < Math.Min(4, rewards.Length); i++)
        {
            var r = rewards[i];
            if (r.isLocked || string.IsNullOrEmpty(r.assetId))
            {
                continue;
            }
            // creationDate counts milliseconds, consumeCooldown seconds: 10,000 and 5 end 15
            // seconds after the epoch. At 12 seconds the slot is unlocking; at exactly 15 it no
            // longer is.
            var end = UIConfiguration.Epoch.AddMilliseconds(r.creationDate).AddSeconds(r.consumeCooldown);
            if (end > serverTime)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>One reward slot; an empty slot has an empty asset id.</summary>
    [Serializable]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1034:Nested types should not be visible", Justification = "The record is named MetaRewardsData::Reward by the client design.")]
    public struct Reward
    {
        public string assetId;
        public ulong staticId;
        public ulong creationDate;
        public float consumeCooldown;
        public bool isLocked;
        public bool isPremium;
        public uint consumeGems;
        public bool displayed;
    }
}
