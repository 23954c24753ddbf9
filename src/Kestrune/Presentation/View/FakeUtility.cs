using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.EventSystems;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Kestrune.Audio;

namespace Kestrune.UI.View;

/// <summary>
/// Presents a window scene that is open on its own, without the rest of the client: it finds the window, creates the
/// scene services a window expects and presents it through its test presenter. Test presenters are registered by
/// window type (the client registers none); the table belongs to the running engine host and starts empty with each.
/// </summary>
public static class FakeUtility
{
    /// <summary>The window types that have a test presenter, in registration order.</summary>
    public static IReadOnlyCollection<Type> PresentableTypes => Presenters.Keys;

    private static Dictionary<Type, Func<IPresenter>> Presenters => HostState<PresenterTable>.Of(EngineHost.RequireCurrent()).presenters;

    /// <summary>Registers the test presenter of window type <typeparamref name="T"/>; a second one for a type is refused.</summary>
    public static void RegisterPresenter<T>(Func<FakePresenter<T>> create)
        where T : View
    {
        ArgumentNullException.ThrowIfNull(create);
        if (!Presenters.TryAdd(typeof(T), create))
        {
            throw new ArgumentException($"a test presenter of {typeof(T).FullName} is registered already", nameof(create));
        }
    }

    /// <summary>Whether window type <paramref name="type"/> has a test presenter.</summary>
    public static bool HasPresenter(Type type)
    {
        return Presenters.ContainsKey(type);
    }

    /// <summary>Presents the window held by the first root object of the active scene; null when there is none.</summary>
    public static IPresenter? FakePresentScene()
    {
        foreach (var root in SceneManager.GetActiveScene().GetRootGameObjects())
        {
            if (root.GetComponent<IView>() is Component view)
            {
                EnsureContent();
                return FakePresentType(view.GetType());
            }
        }
        return null;
    }

    /// <summary>Creates and presents the test presenter of <paramref name="type"/>; null when it has none.</summary>
    public static IPresenter? FakePresentType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!Presenters.TryGetValue(type, out var create))
        {
            return null;
        }
        var presenter = create();
        presenter.Present();
        return presenter;
    }

    /// <summary>
    /// Creates what is missing of the scene services: the main camera, then the UI manager (with the event system it
    /// drives input through), the sound manager, the audio manager and an audio listener.
    /// </summary>
    public static void EnsureContent()
    {
        if (Camera.main is null)
        {
            var go = new GameObject("Camera");
            var camera = go.AddComponent<Camera>();
            camera.orthographic = true;
            camera.orthographicSize = 1024f;
            camera.farClipPlane = 1000f;
            camera.cullingMask = LayerMask.GetMask("UI");
            go.tag = "MainCamera";
            go.transform.position = new Vector3(0f, 0f, -100f);
        }
        if (GameObject.FindObjectOfType<UIManager>(includeInactive: true) is null)
        {
            var go = new GameObject(nameof(UIManager));
            // The UI manager drives input through the event system on its own object; a window takes no taps without one.
            if (EventSystem.current is null)
            {
                go.AddComponent<EventSystem>();
            }
            go.AddComponent<UIManager>();
        }
        Ensure<SoundManager>();
        Ensure<AudioManager>();
        Ensure<AudioListener>();
    }

    private static void Ensure<C>()
        where C : Component, new()
    {
        if (GameObject.FindObjectOfType<C>(includeInactive: true) is null)
        {
            new GameObject(typeof(C).Name).AddComponent<C>();
        }
    }

    /// <summary>One host's test presenters.</summary>
    private sealed class PresenterTable
    {
        public readonly Dictionary<Type, Func<IPresenter>> presenters = new();
    }
}
