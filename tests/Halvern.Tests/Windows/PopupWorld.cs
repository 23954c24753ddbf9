using Engine.Hosting;
using Engine.Testing;
using Engine.UI;
using Halvern.Windows;
using Kestrune.Debugging;
using Kestrune.Localisation;
using Kestrune;
using Kestrune.UI.View;

namespace Halvern.Tests.Windows;

/// <summary>
/// A headless host with the game's window layouts registered, the scene services a window needs to take taps, a view
/// manager over the built-in resources and the shipped English texts loaded.
/// </summary>
public sealed class PopupWorld : IDisposable
{
    public PopupWorld()
    {
        DebugLogger.Reset();
        WindowLayouts.Create().RegisterScenes(Host);
        FakeUtility.EnsureContent();
        Manager = new ViewManager(new ResourcesLoader(), null);
        Driver = new StepDriver(Host);
        Localisation.Init(SystemLanguage.English, new TestTexts());
    }

    public HeadlessHost Host { get; } = new();

    public ViewManager Manager { get; }

    public StepDriver Driver { get; }

    /// <summary>Loads the window of type <typeparamref name="T"/> from its layout (closed, ready to fill).</summary>
    public T Load<T>()
        where T : View
    {
        var request = Manager.RequestView<T>();
        Driver.Until($"{typeof(T).Name} loaded", () => !request.MoveNext(), 20);
        Assert.False(request.IsFaulted, request.Error);
        return (T)request.Result!;
    }

    /// <summary>Loads and opens the window, stepping until it is opened.</summary>
    public T Open<T>(Action<T>? fill = null)
        where T : View
    {
        var view = Load<T>();
        fill?.Invoke(view);
        view.Open();
        Driver.Until($"{typeof(T).Name} opened", () => view.IsOpened, 120);
        // Layouts and the canvas scale settle in the frames after the first.
        Host.Step(2);
        return view;
    }

    /// <summary>A real tap at the centre of a control, then two frames for it to land.</summary>
    public void Tap(Engine.Core.Component target)
    {
        Host.Script.Tap(RectTransformUtility.ScreenCenter(target.gameObject));
        Host.Step(3);
    }

    /// <summary>A tap on an empty corner of the screen.</summary>
    public void TapAnywhere()
    {
        Host.Script.Tap(new System.Numerics.Vector2(3, 3));
        // The press lands in the first frame, the release in the second.
        Host.Step(2);
    }

    public void Dispose()
    {
        Manager.Dispose();
        Host.Dispose();
        DebugLogger.Reset();
    }
}
