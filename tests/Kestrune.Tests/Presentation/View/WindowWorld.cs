using Engine.Animation;
using Engine.Core;
using Engine.Hosting;
using Engine.Testing;
using Engine.UI;
using Kestrune.Debugging;
using Kestrune.UI.View;

namespace Kestrune.Tests.Presentation.View;

/// <summary>
/// A headless host whose window scenes are built by code registered the way every window layout is, a view manager
/// over the built-in resources loader, and a step driver.
/// </summary>
public sealed class WindowWorld : IDisposable
{
    public WindowWorld()
    {
        DebugLogger.Reset();
        Manager = new ViewManager(new ResourcesLoader(), null);
        Driver = new StepDriver(Host);
    }

    public HeadlessHost Host { get; } = new();

    public ViewManager Manager { get; }

    public StepDriver Driver { get; }

    /// <summary>Registers the layout of <typeparamref name="T"/>: the standard root, an animator when a controller is given.</summary>
    public WindowWorld Layout<T>(AnimatorController? controller = null, Action<T>? fill = null)
        where T : Kestrune.UI.View.View, new()
    {
        new WindowLayoutTable().Add<T>(_ =>
        {
            var view = WindowRoot.Create<T>(controller);
            WindowRoot.Child<Image>(view.transform, "Panel").rectTransform.Stretch();
            fill?.Invoke(view);
        }).RegisterScenes(Host);
        return this;
    }

    /// <summary>A window of type <typeparamref name="T"/> created directly in the active scene.</summary>
    public static T Create<T>(AnimatorController? controller = null)
        where T : Kestrune.UI.View.View, new() => WindowRoot.Create<T>(controller);

    /// <summary>A window without canvas, group or animator.</summary>
    public static T Bare<T>()
        where T : Kestrune.UI.View.View, new() => new GameObject(typeof(T).Name, rectTransform: true).AddComponent<T>();

    public void Dispose()
    {
        Manager.Dispose();
        Host.Dispose();
        DebugLogger.Reset();
    }
}
