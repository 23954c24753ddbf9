namespace Halvern.Unit.States;

/// <summary>The placement preview of a card being dragged.</summary>
public sealed class Placement() : UnitState("Placement")
{
    public override void begin()
    {
        Unit.OnPlacing();
        base.begin();
    }

    public override void end()
    {
        Unit.OnStopPlacing();
        base.end();
    }
}
