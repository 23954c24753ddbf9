/*
 * Times log masking and log writing against a plain string copy, to show whether their cost grows
 * in line with the text. For each size, Run builds one text, warms the three helpers and fills one
 * array per helper over the rounds. Mask, Write and Copy each return the total seconds for their
 * repeats, which Run reduces to a median per line. At the end the log file is read back to report
 * its longest line, and the temporary folder is deleted even after a failure.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Diagnostics;
using Kestrune.Debugging;

namespace Bench;

/// <summary>
/// One huge log line (a native error text of letters only, the case that made a backtracking pattern quadratic)
/// masked, cut and written by the log file sink, against copying the same text into a new string (what any log of it
/// costs at least), at 64 KiB and at 1 MiB.
/// Linear cost shows as the same ratio at both sizes; the sink's own time is also given per megabyte.
/// </summary>
internal static class LogBenchmark
{
    private const int Rounds = 15;

    public static int Run(string[] args)
    {
        var folder = Path.Combine(Path.GetTempPath(), "halvern-bench-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try block, so the sink is disposed before the finally block
            // deletes its folder.
            using var sink = new RotatingFileLogSink(folder, maxBytes: 64 * 1024 * 1024);
            Console.WriteLine($"log benchmark: one line of letters masked, cut to {LogLineLimit.MaximumLength} characters and written, against copying it; median of {Rounds} alternating rounds");
            Console.WriteLine("     size   mask ms   mask+write ms   copy ms   mask/copy   mask+write/copy   mask+write ms per MiB");
            foreach (var size in new[] { 64 * 1024, 1024 * 1024 })
            {
                var text = Letters(size);
                // Keeps the work per round at 16 MiB for both sizes: 256 repeats at 64 KiB, 16 at
                // 1 MiB. The floor of 4 would only matter above 4 MiB.
                var repeats = Math.Max(4, (16 * 1024 * 1024) / size);
                // Warm every path once.
                Mask(text, repeats);
                Write(sink, text, repeats);
                Copy(text, repeats * 50);
                var mask = new double[Rounds];
                var write = new double[Rounds];
                var copying = new double[Rounds];
                for (var r = 0; r < Rounds; r++)
                {
                    // The copy runs first in even rounds and last in odd ones, so a drift in
                    // machine speed does not always favour the same side.
                    if (r % 2 == 0)
                    {
                        // A copy is short, so ten times as many are timed. Dividing by 10 brings
                        // the result back to the seconds for the same repeats as the mask and
                        // write times.
                        copying[r] = Copy(text, repeats * 10) / 10;
                    }
                    mask[r] = Mask(text, repeats);
                    write[r] = Write(sink, text, repeats);
                    if (r % 2 == 1)
                    {
                        copying[r] = Copy(text, repeats * 10) / 10;
                    }
                }
                double maskMs = BenchStats.Median(mask) * 1000 / repeats, writeMs = BenchStats.Median(write) * 1000 / repeats, copyMs = BenchStats.Median(copying) * 1000 / repeats;
                // The last column scales the time per line to one MiB: times 16 for the 64 KiB
                // text, unchanged for the 1 MiB text.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {size / 1024,5} KiB  {maskMs,8:F3}   {writeMs,13:F3}   {copyMs,7:F4}   {maskMs / copyMs,9:F1}   {writeMs / copyMs,15:F1}   {writeMs * 1024 * 1024 / size,21:F3}"));
            }
            var lines = File.ReadAllLines(sink.FilePath);
            Console.WriteLine($"  every line in the file is at most {lines.Max(l => l.Length)} characters long ({lines.Length} lines)");
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        return 0;
    }

    /// <summary>
    /// Cycles through a to z, so index 26 is "a" again and the text has no spaces, digits or
    /// punctuation.
    /// </summary>
    private static string Letters(int size) => string.Create(size, 0, static (span, _) =>
    {
        for (var i = 0; i < span.Length; i++)
        {
            span[i] = (char)('a' + (i % 26));
        }
    });

    private static double Mask(string text, int repeats)
    {
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < repeats; i++)
        {
            _ = SecretRedactor.Redact(text);
        }
        return Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    private static double Write(RotatingFileLogSink sink, string text, int repeats)
    {
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < repeats; i++)
        {
            sink.Write(LogLevel.Error, text, null);
        }
        // The flush is inside the timed span, so output still buffered by the sink counts as part
        // of the write cost.
        sink.Flush();
        return Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    private static double Copy(string text, int repeats)
    {
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < repeats; i++)
        {
            _ = string.Concat("[Error] ", text);
        }
        return Stopwatch.GetElapsedTime(start).TotalSeconds;
    }
}
