/*
 * Holds one entity's attribute values for a queued report, which MatchDelivery.Attributes later
 * turns into the native record. The constructor and Set share one assignment, so a pooled instance
 * can be refilled in place without a new allocation.
 */
namespace Halvern.Offline.Match;

/// <summary>An entity's attributes as they stood when the report was queued; a pooled report refills its own.</summary>
public sealed record AttributeSnapshot
{
    public AttributeSnapshot(int maxHealth, int health, int armor, int damage, float cooldown, float speed, float viewDistance, float minRange, float maxRange,
        (string AssetId, double Start, double End)[] buffs, bool targetable) =>
        Set(maxHealth, health, armor, damage, cooldown, speed, viewDistance, minRange, maxRange, buffs, targetable);

    public int MaxHealth { get; private set; }

    public int Health { get; private set; }

    public int Armor { get; private set; }

    public int Damage { get; private set; }

    public float Cooldown { get; private set; }

    public float Speed { get; private set; }

    public float ViewDistance { get; private set; }

    public float MinRange { get; private set; }

    public float MaxRange { get; private set; }

    public (string AssetId, double Start, double End)[] Buffs { get; private set; } = [];

    public bool Targetable { get; private set; }

    /// <summary>
    /// Overwrites every value at once, so nothing from the earlier use remains. The buffs array is
    /// stored by reference, not copied: a caller that changes it afterwards changes this snapshot
    /// too.
    /// </summary>
    internal AttributeSnapshot Set(int maxHealth, int health, int armor, int damage, float cooldown, float speed, float viewDistance, float minRange, float maxRange,
        (string AssetId, double Start, double End)[] buffs, bool targetable)
    {
        (MaxHealth, Health, Armor, Damage, Cooldown, Speed, ViewDistance, MinRange, MaxRange, Buffs, Targetable) =
            (maxHealth, health, armor, damage, cooldown, speed, viewDistance, minRange, maxRange, buffs, targetable);
        // Returns the same instance, so whoever still holds it from an earlier report sees the new
        // values.
        return this;
    }
}
