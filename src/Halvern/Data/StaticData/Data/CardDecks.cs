namespace Halvern.StaticData.Data;

/// <summary>A computer deck: hero, eight cards and the league it plays from.</summary>
public sealed class CardDecks
{
    public ulong Heroe;
    public ulong Card1;
    public ulong Card2;
    public ulong Card3;
    public ulong Card4;
    public ulong Card5;
    public ulong Card6;
    public ulong Card7;
    public ulong Card8;
    public ulong league;

    /// <summary>The hero, then the eight cards.</summary>
    public ulong[] AsArray() => new[] { Heroe, Card1, Card2, Card3, Card4, Card5, Card6, Card7, Card8 };
}
