namespace Halvern.StaticData.Data;

/// <summary>A playable or hero card.</summary>
public sealed class GCard : EntityComponent
{
    /// <summary>Energy cost of playing the card.</summary>
    public int commandPoints;
    /// <summary>A <see cref="RarityMode"/> value; 4 is a hero card.</summary>
    public int rarity;
    /// <summary>The match object the card deploys.</summary>
    public ulong matchObj;
    /// <summary>Copies of the match object one play deploys.</summary>
    public int objectCount;
    /// <summary>The entity describing how the card is placed.</summary>
    public ulong deployBehaviour;
    /// <summary>The skill of a spell card's effect.</summary>
    public ulong matchEffect;
    public bool onlyAI;
}
