using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.EventSystems;
using Engine.Hosting;
using Halvern.Client.Native;
using Halvern.Manager;
using Kestrune.Audio;
using Kestrune.Debugging;
using Kestrune.UI;
using Services;

namespace Halvern;

/// <summary>
/// The composition root of the game: wires the log, the native library and the shell onto an engine host, and shows
/// no window. The desktop program and the tests build the same game on their own hosts.
/// </summary>
public class HalvernGame
{
    /// <summary>The first scene; it holds the shell, which then survives every scene load.</summary>
    public const string BootScene = "boot";

    private readonly Func<string, nint>? nativeExports;

    /// <param name="host">The running engine.</param>
    /// <param name="nativeExports">
    /// The export table of an in-process native library, used when no real <c>clientdll</c> is found; null to require the real one.
    /// </param>
    /// <param name="settings">What the host chooses; null for the shipping game's.</param>
    public HalvernGame(EngineHost host, Func<string, nint>? nativeExports, GameSettings? settings = null)
    {
        Host = host;
        this.nativeExports = nativeExports;
        Settings = settings ?? GameSettings.Default;
    }

    public EngineHost Host { get; }

    public GameSettings Settings { get; }

    /// <summary>What this game holds while it runs; it lives as long as <see cref="Host"/>.</summary>
    public GameState State => GameState.Of(Host);

    public PluginManager? Shell { get; private set; }

    /// <summary>
    /// Starts the game: the exception log in the persistent data folder, the native library, the services' analytics
    /// feed, then the boot scene with the process hooks, sound, music and UI managers, and last the shell, whose
    /// start-up finds them.
    /// </summary>
    public virtual void Start()
    {
        DebugLogger.Init(Host.Folders.PersistentPath);
        NativeLibraryResolver.UseExportTable(nativeExports);
        Windows.WindowLayouts.Create().RegisterScenes(Host);
        PluginManager.analyticsEvent ??= ServiceRegistry.Current.Analytics.LogEvent;
        Host.Scenes.Register(BootScene, _ => BuildBootScene());
        Host.Scenes.Register(LoginScene, _ => { });
        Host.Scenes.Register(LobbyScene, _ => { });
        Host.Scenes.Register(TutorialScene, _ => Tutorial.TutorialScene.BuildFromData());
        MatchUi.PlainArena.RegisterScenes(Host);
        Host.Scenes.LoadScene(BootScene);
    }

    /// <summary>The scene the login state loads.</summary>
    public const string LoginScene = "login";

    /// <summary>The scene the lobby's loading screen loads.</summary>
    public const string LobbyScene = "lobby";

    /// <summary>The scene of the first battle.</summary>
    public const string TutorialScene = "tutorial";

    private void BuildBootScene()
    {
        new GameObject(nameof(LoggingSettings)).AddComponent<LoggingSettings>();
        new GameObject(nameof(LowMemoryManager)).AddComponent<LowMemoryManager>();
        new GameObject(nameof(Windows.GraphicSettings)).AddComponent<Windows.GraphicSettings>();
        // Everything start-up finds lives for the whole process: later scene loads must not take it away.
        var camera = new GameObject("UICamera");
        var uiCamera = camera.AddComponent<Camera>();
        uiCamera.orthographic = true;
        uiCamera.orthographicSize = 1024f;
        uiCamera.farClipPlane = 1000f;
        uiCamera.cullingMask = LayerMask.GetMask("UI");
        camera.tag = "MainCamera";
        camera.transform.position = new Vector3(0f, 0f, -100f);
        camera.AddComponent<AudioListener>();
        EngineObject.DontDestroyOnLoad(camera);
        var ui = new GameObject(nameof(UIManager));
        ui.AddComponent<EventSystem>();
        ui.AddComponent<UIManager>().uiCamera = uiCamera;
        EngineObject.DontDestroyOnLoad(ui);
        var audio = new GameObject("Audio");
        audio.AddComponent<AudioManager>();
        audio.AddComponent<SoundManager>();
        audio.AddComponent<Content.TapSounds>();
        audio.AddComponent<MusicManager>();
        EngineObject.DontDestroyOnLoad(audio);
        Shell = new GameObject(nameof(PluginManager)).AddComponent<PluginManager>();
        Shell.Settings = Settings;
    }
}
