namespace Halvern.Offline.Match;

/// <summary>One deck of a computer opponent: a hero, eight cards and the league it belongs to.</summary>
public sealed record AiDeck(ulong Hero, ulong[] Cards, ulong League);
