namespace Halvern.Content;

/// <summary>Which stats the card screens list for a card, and how they show the objects it brings.</summary>
public sealed class CardDescription
{
    /// <summary>The names of the stats to show, in order.</summary>
    public List<string> stats = new();

    /// <summary>The description used for the objects the card spawns or leaves behind.</summary>
    public CardDescription? objDescription;

    /// <summary>Show an object stat's sub-stats in place of the stat.</summary>
    public bool unpackObject;
}
