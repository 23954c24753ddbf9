namespace LoginServer;

/// <summary>What a player's save tells about its player: name, medals and level (counted from 0).</summary>
public sealed record ProfileFacts(string Name, int Medals, int Level);
