using Engine.Core;

/// <summary>Turns the application's focus, pause and quit notifications, and its own destruction, into events.</summary>
public sealed class ApplicationFocusDelegate : Behaviour
{
    /// <summary>Raised with true when the application gains focus, false when it loses it.</summary>
    public event Action<bool>? onApplicationFocus;

    /// <summary>Raised with true when the application is paused, false when it resumes.</summary>
    public event Action<bool>? onApplicationPause;

    public event Action? onApplicationQuit;

    /// <summary>Raised when this component is destroyed.</summary>
    public event Action? onDestroy;

    protected override void OnApplicationFocus(bool focused) => onApplicationFocus?.Invoke(focused);

    protected override void OnApplicationPause(bool paused) => onApplicationPause?.Invoke(paused);

    protected override void OnApplicationQuit() => onApplicationQuit?.Invoke();

    protected override void OnDestroy() => onDestroy?.Invoke();
}
