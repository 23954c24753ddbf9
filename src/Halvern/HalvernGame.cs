using Engine.Core;
using Engine.Hosting;
using Halvern.Client.Native;
using Halvern.Manager;
using Kestrune.Debugging;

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
    public HalvernGame(EngineHost host, Func<string, nint>? nativeExports)
    {
        Host = host;
        this.nativeExports = nativeExports;
    }

    public EngineHost Host { get; }

    public PluginManager? Shell { get; private set; }

    /// <summary>Starts the game: the exception log in the persistent data folder, the native library, the boot scene with the shell.</summary>
    public virtual void Start()
    {
        DebugLogger.Init(Host.Folders.PersistentPath);
        NativeLibraryResolver.UseExportTable(nativeExports);
        Windows.WindowLayouts.Create().RegisterScenes(Host);
        Host.Scenes.Register(BootScene, _ => Shell = new GameObject(nameof(PluginManager)).AddComponent<PluginManager>());
        Host.Scenes.LoadScene(BootScene);
    }
}
