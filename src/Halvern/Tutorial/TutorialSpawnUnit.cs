using Engine.Core;

namespace Halvern.Tutorial;

/// <summary>A spawn marker of the first battle: which unit, on which side, standing where the marker stands.</summary>
public sealed class TutorialSpawnUnit : Behaviour
{
    public long id = 33;
    public bool autoAttack;
    public bool enemy = true;
}
