namespace Halvern.StaticData.Data;

/// <summary>The decks of a computer opponent.</summary>
public sealed class GMatchAi : EntityComponent
{
    public List<CardDecks> CardDecks = new();
}
