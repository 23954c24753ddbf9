namespace Halvern.Unit.States;

/// <summary>Rest: the pooled object waits for its unit.</summary>
public sealed class Default() : UnitState("Default")
{
}
