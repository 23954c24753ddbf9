namespace Halvern.Offline.Match;

/// <summary>An entity's attributes as they stood when the report was queued.</summary>
public sealed record AttributeSnapshot(
    int MaxHealth,
    int Health,
    int Armor,
    int Damage,
    float Cooldown,
    float Speed,
    float ViewDistance,
    float MinRange,
    float MaxRange,
    (string AssetId, double Start, double End)[] Buffs,
    bool Targetable);
