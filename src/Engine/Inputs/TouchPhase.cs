/*
 * Tells how a touch changed since the previous frame.
 */
namespace Engine.Inputs;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    /// <summary>
    /// Reported for one frame, at the last held position.
    /// </summary>
    Ended,
    Canceled,
}
