namespace Halvern.Offline.Match;

/// <summary>A buff: its visual, life time, level rows, attribute rows and the victims it scales on.</summary>
public sealed record BuffDef(ulong Id, string AssetId, double LifeTime, LevelRow[] LevelRows, BuffTickDef[] Rows, (string Kind, double Factor)[] TargetModifiers)
{
    /// <summary>Raises its first attribute: a factor above 1, or health added.</summary>
    public bool Beneficial => Rows.Length > 0 && (Rows[0].Relative ? Rows[0].Factor > 1 : Rows[0].Attribute == 1 ? Rows[0].Value > 0 : Rows[0].Value > 0);
}
