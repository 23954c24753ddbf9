/*
 * Supplies the states whose names prefix handlers such as Ready_Enter.
 */
namespace Kestrune.Tests.Framework.StateMachine;

public enum ActionState
{
    Ready = 0,
    Placing = 1,
    Cooldown = 2,
}
