namespace Halvern.Match;

/// <summary>Whom a card's effect hits.</summary>
public enum CardEffectMode
{
    Enemy = 0,
    Ally = 1,
}
