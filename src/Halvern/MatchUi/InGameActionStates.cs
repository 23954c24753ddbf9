/*
 * Gives the states of a dragged action, starting from Ready.
 */
namespace Halvern.UI.Match;

public enum InGameActionStates
{
    Ready = 0,
    Placing = 1,
    Cooldown = 2,
}
