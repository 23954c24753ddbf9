namespace Halvern;

/// <summary>The answer to a card dropped on the battlefield.</summary>
public enum SpawnCardResult
{
    success = 0,
    notEnoughEnergy = 1,
    soonEnoughEnergy = 2,
    invalidPosition = 3,
    invalidSlot = 4,
}
