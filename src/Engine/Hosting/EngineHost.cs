using Engine.Diagnostics;
using Engine.Inputs;
using Engine.Platform;
using Engine.Rendering;
using Engine.Routines;
using Engine.Scenes;
using Engine.Net;
using Engine.Storage;
using Engine.Threading;
using Engine.Timing;

namespace Engine.Hosting;

/// <summary>
/// One running engine: time, input, screen, scenes, behaviours, routines and rendering, stepped frame by frame.
/// The desktop host and the headless host are this class with different clock, renderer and input seams.
/// </summary>
public class EngineHost : IDisposable
{
    private readonly Dictionary<FramePhase, List<IFrameSystem>> systems = new();
    private readonly List<Action> mainThreadDrains = new();
    private readonly Dictionary<Type, IFrameSystem> singletons = new();
    private bool disposed;

    /// <param name="folders">The data folders; the defaults of this machine when null.</param>
    public EngineHost(IClock clock, IRenderer renderer, IInputSource input, DataFolders? folders = null)
    {
        if (Current is { disposed: false })
        {
            throw new InvalidOperationException("another engine host is running; dispose it first");
        }
        Clock = clock;
        Renderer = renderer;
        InputSource = input;
        Time = new TimeState(clock);
        Input = new InputState();
        Screen = new ScreenState();
        Application = new ApplicationState();
        Lifecycle = new LifecycleSystem(this);
        Routines = new RoutineScheduler(Time);
        DebugDraw = new DebugDrawList(Time);
        // Process-wide accessors are thin over this host's instances, fresh for every host.
        Folders = folders ?? DataFolders.CreateDefault();
        DataFolders.Current = Folders;
        PlayerPrefs.ResetCurrent();
        HttpService.ResetCurrent();
        MainThread = new MainThreadQueue();
        MainThreadQueue.Current = MainThread;
        Application.persistentDataPath = Folders.PersistentPath;
        Application.streamingAssetsPath = Folders.ReadOnlyPath;
        Current = this;
        Scenes = new SceneSystem(this);
        Render = new RenderSystem(this);
        foreach (FramePhase p in Enum.GetValues<FramePhase>())
        {
            systems[p] = new List<IFrameSystem>();
        }
    }

    /// <summary>The running host, or null between hosts.</summary>
    public static EngineHost? Current { get; private set; }

    public static EngineHost RequireCurrent() => Current ?? throw new InvalidOperationException("no engine host is running");

    public IClock Clock { get; }
    public IRenderer Renderer { get; }
    public IInputSource InputSource { get; }
    public TimeState Time { get; }
    public InputState Input { get; }
    public ScreenState Screen { get; }
    public ApplicationState Application { get; }
    public LifecycleSystem Lifecycle { get; }
    public RoutineScheduler Routines { get; }
    public SceneSystem Scenes { get; }
    public RenderSystem Render { get; }
    public DebugDrawList DebugDraw { get; }
    public DataFolders Folders { get; }

    /// <summary>Work that background threads hand to the main thread, run once a frame after late update.</summary>
    public MainThreadQueue MainThread { get; }

    /// <summary>
    /// On a stepped clock (a fixed-step window, the headless host) only every Nth frame is drawn; the frames between
    /// run everything but the drawing, so what happens frame by frame stays the same and only fewer pictures are made.
    /// A scripted run's long autoplay sets it, since drawing on the CPU is most of such a frame's cost. 1, the
    /// default, draws every frame; on the real clock every frame is drawn whatever it says.
    /// </summary>
    public int DrawEvery
    {
        get => drawEvery;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            drawEvery = value;
        }
    }

    private int drawEvery = 1;
    private int undrawnFrames;
    private bool drawNext;
    /// <summary>
    /// How many frames in a row a <see cref="DrawInterval"/> leaves undrawn at the most: frames that only wait (for a
    /// file, a reply) are quick, and without a bound they would spin by the thousand, each one counted.
    /// </summary>
    public const int MaxUndrawnFrames = 4;

    private double drawInterval;
    private double lastDrawn = double.NegativeInfinity;

    /// <summary>
    /// On the real clock, the least time in seconds between two drawn frames; the frames between run everything but the
    /// drawing, at most <see cref="MaxUndrawnFrames"/> of them in a row. 0, the default, draws every frame. A game sets
    /// it while a loading screen is up: loading advances a step a frame, and drawing the same screen on every one of
    /// them would hold the loading up. A stepped clock ignores it.
    /// </summary>
    public double DrawInterval
    {
        get => drawInterval;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            drawInterval = value;
        }
    }

    /// <summary>The next frame is drawn whatever <see cref="DrawEvery"/> says (a picture is due).</summary>
    public void DrawNextFrame() => drawNext = true;

    public bool IsPaused { get; private set; }
    public bool IsFocused { get; private set; } = true;

    /// <summary>Adds an engine-wide system at a phase; systems of one phase run in the order added.</summary>
    public void AddSystem(FramePhase phase, IFrameSystem system)
    {
        if (!systems[phase].Contains(system))
        {
            systems[phase].Add(system);
        }
    }

    public void RemoveSystem(FramePhase phase, IFrameSystem system) => systems[phase].Remove(system);

    /// <summary>The host's one system of type T, made by <paramref name="create"/> and added at <paramref name="phase"/> on first use.</summary>
    public T GetOrAddSystem<T>(FramePhase phase, Func<T> create) where T : class, IFrameSystem
    {
        if (singletons.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }
        var made = create();
        singletons[typeof(T)] = made;
        AddSystem(phase, made);
        return made;
    }

    /// <summary>Adds the drain of a main-thread queue, run once a frame after late update.</summary>
    public void AddMainThreadDrain(Action drain) => mainThreadDrains.Add(drain);

    /// <summary>
    /// One frame, in this order:
    /// 1. time and input are read once, so every component sees the same frame;
    /// 2. early updates (the shell ticks the native library here; its callbacks act at once);
    /// 3. starts, then updates of every live behaviour;
    /// 4. scene loads and routines, then loading-operation runners, so a routine waiting on a load resumes the same frame;
    /// 5. animation controllers, then late updates, which see the animated pose;
    /// 6. the main-thread queue, so results of background work arrive before drawing;
    /// 7. rendering (skipped between the frames <see cref="DrawEvery"/> or <see cref="DrawInterval"/> draws), then end-of-frame routines;
    /// 8. destruction requested during the frame takes effect last, so nothing meets a half-destroyed object mid-frame.
    /// </summary>
    public void RunFrame()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Time.BeginFrame();
        Routines.InFrame = true;
        try
        {
            long mark = AllocationProbe.Mark();
            Input.BeginFrame(InputSource);
            Noted("input", mark);

            RunSystems(FramePhase.EarlyUpdate);
            Lifecycle.RunEarlyUpdates();
            Lifecycle.RunUpdates();
            RunSystems(FramePhase.Update);

            mark = AllocationProbe.Mark();
            Scenes.StepAsync();
            Noted("scene loads", mark);
            mark = AllocationProbe.Mark();
            Routines.StepFrame();
            Noted("routines", mark);
            RunSystems(FramePhase.AfterRoutines);

            RunSystems(FramePhase.Animation);
            Lifecycle.RunLateUpdates();
            RunSystems(FramePhase.LateUpdate);

            mark = AllocationProbe.Mark();
            MainThread.Drain();
            for (int i = 0; i < mainThreadDrains.Count; i++)
            {
                mainThreadDrains[i]();
            }
            Noted("main-thread queue", mark);

            RunSystems(FramePhase.PreRender);
            if (DrawsThisFrame())
            {
                mark = AllocationProbe.Mark();
                Render.RenderFrame();
                Noted("rendering", mark);
            }
            RunSystems(FramePhase.PostRender);
            mark = AllocationProbe.Mark();
            Routines.StepEndOfFrame();
            Noted("end-of-frame routines", mark);

            mark = AllocationProbe.Mark();
            Lifecycle.ProcessDestroys();
            DebugDraw.EndFrame();
            Noted("destroys", mark);
        }
        finally
        {
            Routines.InFrame = false;
            Time.EndFrame();
        }
    }

    private bool DrawsThisFrame()
    {
        var draws = drawNext || (Clock is ManualClock
            ? drawEvery == 1 || ++undrawnFrames >= drawEvery
            : drawInterval <= 0 || Clock.Seconds - lastDrawn >= drawInterval || ++undrawnFrames > MaxUndrawnFrames);
        if (draws)
        {
            undrawnFrames = 0;
            drawNext = false;
            lastDrawn = Clock.Seconds;
        }
        return draws;
    }

    /// <summary>Sends pause or resume to every live behaviour.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }
        IsPaused = paused;
        Lifecycle.BroadcastPause(paused);
    }

    public void SetFocused(bool focused)
    {
        if (IsFocused == focused)
        {
            return;
        }
        IsFocused = focused;
        Lifecycle.BroadcastFocus(focused);
        Application.RaiseFocusChanged(focused);
    }

    /// <summary>Tells every behaviour the application quits, then destroys every scene object.</summary>
    public void Shutdown()
    {
        if (!Application.isPlaying)
        {
            return;
        }
        Lifecycle.BroadcastQuit();
        Application.RaiseQuitting();
        foreach (var root in Scenes.AllRoots().ToArray())
        {
            Lifecycle.DestroyNow(root);
        }
        Application.isPlaying = false;
        PlayerPrefs.Save();
    }

    private void RunSystems(FramePhase phase)
    {
        var list = systems[phase];
        for (int i = 0; i < list.Count; i++)
        {
            var system = list[i];
            long mark = AllocationProbe.Mark();
            try
            {
                system.Step(phase);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{system.GetType().Name} failed at {phase}");
            }
            AllocationProbe.Note(system.GetType(), PhaseNames[(int)phase], mark);
        }
    }

    private static readonly string[] PhaseNames = Enum.GetNames<FramePhase>();

    private static void Noted(string step, long mark) => AllocationProbe.Note(step, "frame", mark);

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Shuts the host down and clears the process-wide accessors it set.</summary>
    protected virtual void Dispose(bool disposing)
    {
        if (disposed)
        {
            return;
        }
        try
        {
            Shutdown();
        }
        finally
        {
            disposed = true;
            if (Current == this)
            {
                Current = null;
                PlayerPrefs.ResetCurrent();
                HttpService.ResetCurrent();
                MainThreadQueue.ResetCurrent();
                DataFolders.ResetCurrent();
            }
        }
    }
}
