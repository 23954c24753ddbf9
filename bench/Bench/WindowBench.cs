using System.Diagnostics;
using Engine.Desktop;
using Engine.Mathematics;
using Raylib_cs;
using Texture = Engine.Rendering.Texture;

namespace Bench;

/// <summary>
/// What the window benchmarks share: the window, engine frames timed, a picture uploaded for the bare raylib side,
/// and the alternating blocks that compare the two sides.
/// </summary>
internal static class WindowBench
{
    /// <summary>A window with vsync off and the frame rate uncapped; null, with the reason printed, without a display.</summary>
    public static DesktopHost? Open(int width, int height, string title)
    {
        try
        {
            return new DesktopHost(new DesktopOptions { Width = width, Height = height, Resizable = false, LimitFrameRate = false, Audio = false, Title = title });
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return null;
        }
    }

    /// <summary>Seconds that <paramref name="frames"/> engine frames take (fewer when the window closes).</summary>
    public static double RunEngine(DesktopHost host, int frames)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames && host.Step(); i++)
        {
        }
        return Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    /// <summary>
    /// Medians of <paramref name="rounds"/> blocks per side, each side going first in turn, so a stall of the machine
    /// lands in one block of one side instead of skewing the ratio; and the bytes the engine side allocated in all.
    /// </summary>
    public static (double EngineSeconds, double BareSeconds, long EngineBytes) Alternate(int rounds, Func<double> engine, Func<double> bare)
    {
        var engineTimes = new double[rounds];
        var bareTimes = new double[rounds];
        long engineBytes = 0;
        for (int r = 0; r < rounds; r++)
        {
            if (r % 2 == 1)
            {
                bareTimes[r] = bare();
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            engineTimes[r] = engine();
            engineBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            if (r % 2 == 0)
            {
                bareTimes[r] = bare();
            }
        }
        return (BenchStats.Median(engineTimes), BenchStats.Median(bareTimes), engineBytes);
    }

    /// <summary>The picture as a raylib texture with bilinear filtering, for the bare side.</summary>
    public static unsafe Texture2D Upload(Texture atlas)
    {
        fixed (Color32* p = atlas.Pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }
}
