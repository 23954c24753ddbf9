namespace Halvern.StaticData.Data;

/// <summary>How a card is shown, from its match object.</summary>
public enum CardType
{
    GroundUnit = 0,
    AirUnit = 1,
    Defense = 2,
    Spell = 3,
    Structure = 4,
    Hero = 5,
}
