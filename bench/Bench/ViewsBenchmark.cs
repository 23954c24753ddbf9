/*
 * Measures what the view manager adds to a frame by driving three scenes in one headless host: all
 * windows, the same number of bare canvases, and a single window. Run builds both sets once and
 * keeps them alive; Show then activates the set to be measured, and Block changes one counter and
 * steps the host for each frame. The windows must be fully opened before anything is timed, or the
 * run ends with an error. Times are kept per round and reduced to a median, while bytes are summed
 * over the rounds.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Reflection.Emit;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Kestrune;
using Kestrune.UI.View;

namespace Bench;

/// <summary>
/// Twenty windows presented and stacked through the view manager, one changing a counter each frame, against the same
/// twenty canvases built with the toolkit alone, run headless in alternating blocks in one host. Prints both frame
/// times, their ratio (the framework should cost next to nothing per frame, aim 1.1 or less), bytes allocated per
/// frame (aim 0), and twenty windows against one.
/// </summary>
internal static class ViewsBenchmark
{
    /// <summary>
    /// The result rows below spell this number out in their text, so the two change together.
    /// </summary>
    private const int WindowCount = 20;

    public static int Run(string[] args)
    {
        // NumberStyles.None admits digits only, so "-5", "+5" and " 5" fall back to 200, as do "0"
        // and a number too large for an int.
        int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int f) && f > 0 ? f : 200;
        const int rounds = 15;
        Text.defaultFont = new BlockFont();
        using var host = new HeadlessHost(1080, 1920);
        host.Recorder.KeepCopies = false;

        var types = WindowTypes(WindowCount);
        var layouts = new WindowLayoutTable();
        foreach (var type in types)
        {
            // Read before Add, so the windows get 0, 1, 2 and so on; declared inside the loop, so
            // each factory below captures its own value.
            int index = layouts.Count;
            layouts.Add(WindowLayout.Of(type, _ =>
            {
                var window = (BenchWindow)WindowRoot.Create(type);
                // The window keeps its counter text so that Block can change it later without
                // searching for it.
                window.counter = BenchWindow.BuildContent(window.transform, index);
            }));
        }
        layouts.RegisterScenes(host);
        using var manager = new ViewManager(new ResourcesLoader(), null);
        // The window types exist only at run time, so the presenter's generic type is closed by
        // reflection, with the manager as its constructor argument. This happens once, outside the
        // timed blocks.
        var presenters = types.Select(t => (IPresenter)Activator.CreateInstance(typeof(BenchPresenter<>).MakeGenericType(t), manager)!).ToArray();
        foreach (var p in presenters)
        {
            p.Present();
        }
        // Opening takes frames, so the host is stepped until each presenter is done; the limit of
        // 20 keeps one that never finishes from hanging the run.
        for (int i = 0; i < 20 && !presenters.All(p => p.Done); i++)
        {
            host.Step();
        }
        host.Step(5);
        var windows = manager.Stack.Cast<BenchWindow>().ToArray();
        // Show indexes this array up to WindowCount, and a closed window would make the view side
        // look cheaper than it is, so either case ends the run.
        if (windows.Length != WindowCount || windows.Any(w => !w.IsOpened))
        {
            Console.Error.WriteLine($"views benchmark: {windows.Count(w => w.IsOpened)} of {WindowCount} windows opened");
            return 1;
        }

        // The same canvases without views, presenters or manager.
        var bare = new GameObject[WindowCount];
        Text? bareCounter = null;
        for (int i = 0; i < WindowCount; i++)
        {
            var root = new GameObject("Bare " + i, rectTransform: true);
            root.AddComponent<Canvas>().renderMode = RenderMode.ScreenSpaceCamera;
            root.AddComponent<CanvasScaler>().matchWidthOrHeight = 0.5f;
            root.AddComponent<GraphicRaycaster>();
            root.AddComponent<CanvasGroup>();
            var canvas = root.GetComponent<Canvas>()!;
            canvas.overrideSorting = true;
            // Orders 10, 20 up to 200 give each canvas its own place, stacked in the order of
            // creation.
            canvas.sortingOrder = (i + 1) * 10;
            var counter = BenchWindow.BuildContent(root.transform, i);
            // Keeps the counter of canvas 0, which Show leaves active for any count of at least
            // one.
            bareCounter ??= counter;
            bare[i] = root;
        }
        // Show activates windows from the end of the array, so the last one is active even when
        // only one is shown.
        var top = windows[^1];
        // Shared by all blocks and only counted up, so each frame sets a number different from the
        // one before.
        int value = 0;

        // Activates count objects of one set and none of the other. With views and a count of 1,
        // only i = 19 passes i >= 20 - 1; the bare canvases are taken from index 0 up instead.
        void Show(bool views, int count)
        {
            for (int i = 0; i < WindowCount; i++)
            {
                windows[i].gameObject.SetActive(views && i >= WindowCount - count);
                bare[i].SetActive(!views && i < count);
            }
        }

        // Returns the seconds for all its frames together, and the bytes this thread allocated in
        // them. The matching set must already be shown, since the counter is picked by the same
        // flag.
        double Block(bool views, out long bytes)
        {
            var counter = views ? top.counter! : bareCounter!;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++)
            {
                counter.SetText(value++);
                host.Step();
            }
            double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            return seconds;
        }

        // Warm-up: every path runs and every buffer reaches its steady size.
        foreach (var (views, count) in new[] { (true, WindowCount), (false, WindowCount), (true, 1) })
        {
            Show(views, count);
            Block(views, out _);
        }

        var viewTimes = new double[rounds];
        var bareTimes = new double[rounds];
        var oneTimes = new double[rounds];
        long viewBytes = 0, bareBytes = 0;
        string bareDrawn = "", oneDrawn = "";
        for (int r = 0; r < rounds; r++)
        {
            // Each side goes first in turn, so a stall of the machine lands in one block of one side.
            var order = r % 2 == 0 ? new[] { 0, 1, 2 } : new[] { 2, 1, 0 };
            // Side 0 is all windows, 1 the bare canvases, 2 the single window. Sides 0 and 2 swap
            // ends from round to round, while 1 runs between them.
            foreach (int side in order)
            {
                switch (side)
                {
                    case 0:
                        // Switching sets happens before Block starts its clock, so the activation
                        // calls themselves are not timed.
                        Show(true, WindowCount);
                        viewTimes[r] = Block(true, out long vb);
                        viewBytes += vb;
                        break;
                    case 1:
                        Show(false, WindowCount);
                        bareTimes[r] = Block(false, out long bb);
                        bareBytes += bb;
                        // Describes the last frame's draw list, taken after the clock has stopped.
                        bareDrawn = BenchStats.Drawn(host.Render.LastList);
                        break;
                    default:
                        Show(true, 1);
                        oneTimes[r] = Block(true, out _);
                        oneDrawn = BenchStats.Drawn(host.Render.LastList);
                        break;
                }
            }
        }
        // From seconds per block to milliseconds per frame: a median block of 0.1 s over 200
        // frames is 0.5 ms.
        double viewMs = BenchStats.Median(viewTimes) * 1000 / frames;
        double bareMs = BenchStats.Median(bareTimes) * 1000 / frames;
        double oneMs = BenchStats.Median(oneTimes) * 1000 / frames;
        // Widened before multiplying, since 15 rounds of 200,000,000 frames would already overflow
        // an int.
        long total = (long)rounds * frames;
        Console.WriteLine($"views benchmark: {WindowCount} windows stacked through the view manager, one counter changing each frame, headless 1080x1920, median of {rounds} alternating blocks of {frames} frames");
        Console.WriteLine("  side                              ms/frame   bytes/frame");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  20 windows (views, presenters)    {viewMs,8:F4}   {viewBytes / (double)total,11:F1}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  20 bare canvases (toolkit only)   {bareMs,8:F4}   {bareBytes / (double)total,11:F1}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  1 window                          {oneMs,8:F4}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ratio windows / bare canvases     {viewMs / bareMs:F3}   (bare canvases: {bareDrawn})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ratio 20 windows / 1 window       {viewMs / oneMs:F3}   (1 window: {oneDrawn})"));
        // The presenters go first, while the manager and host they work with still exist; those
        // two are disposed on return, the manager before the host.
        foreach (var p in presenters)
        {
            p.Dispose();
        }
        Text.ResetDefaultFont();
        return 0;
    }

    /// <summary>Distinct window types (the view manager keeps one window per type), made at run time.</summary>
    private static Type[] WindowTypes(int count)
    {
        // The assembly lives in memory only and is never saved.
        var module = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("BenchWindows"), AssemblyBuilderAccess.Run).DefineDynamicModule("BenchWindows");
        var types = new Type[count];
        for (int i = 0; i < count; i++)
        {
            // Names run from BenchWindow00 upwards. Each type only derives from BenchWindow, which
            // must therefore stay unsealed and visible to other assemblies.
            var builder = module.DefineType($"BenchWindow{i:00}", TypeAttributes.Public | TypeAttributes.Sealed | TypeAttributes.Class, typeof(BenchWindow));
            // The generated constructor just calls the base one, so BenchWindow needs a
            // parameterless constructor that a subclass can reach.
            builder.DefineDefaultConstructor(MethodAttributes.Public);
            // Until CreateType has run, the type cannot be instantiated.
            types[i] = builder.CreateType();
        }
        return types;
    }
}
