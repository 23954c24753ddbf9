namespace Halvern.Offline.Match;

/// <summary>One level row of a record: which attribute grows and how.</summary>
public sealed record LevelRow(int Attribute, double Modificator, double Absolute);
