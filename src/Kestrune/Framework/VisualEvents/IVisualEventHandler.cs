using Engine.EventSystems;

namespace Kestrune.Event;

/// <summary>
/// A component that reacts to visual events raised on its own object. It is also an event-system handler type, so the
/// toolkit's handler search finds such components.
/// </summary>
public interface IVisualEventHandler : IEventSystemHandler
{
    void OnVisualEvent(int eventHash);
}
