namespace Kestrune.Event;

/// <summary>A component that reacts to visual events raised on its own object.</summary>
public interface IVisualEventHandler
{
    void OnVisualEvent(int eventHash);
}
