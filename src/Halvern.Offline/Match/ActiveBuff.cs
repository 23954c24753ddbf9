namespace Halvern.Offline.Match;

/// <summary>A buff lying on a unit: until when, the source's level, and when its value rows tick next.</summary>
public sealed class ActiveBuff
{
    public required BuffDef Def { get; init; }

    public int Level { get; set; }

    public int Rarity { get; set; }

    public double Start { get; set; }

    /// <summary>The end on the match clock; infinity for a carried buff.</summary>
    public double End { get; set; }

    public double NextTick { get; set; }

    public bool Carried { get; init; }
}
