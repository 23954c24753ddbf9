namespace Kestrune.Event;

/// <summary>A component that raises visual events, listing their names ("Button.onClick") for tooling.</summary>
public interface IVisualEventEmitter
{
    string[] GetEventNames();
}
