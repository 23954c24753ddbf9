/*
 * Runs the content build on three positional arguments and turns its outcome into an exit code: 0
 * after a finished build with its summary line, 1 after a ContentException, 2 when the number of
 * arguments is wrong.
 */
using System.Globalization;

namespace ContentBuilder;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length != 3)
        {
            Console.Error.WriteLine("usage: ContentBuilder <content folder> <data output folder> <remote output folder>");
            return 2;
        }
        try
        {
            // Only ContentException becomes a build error below; other exceptions leave Main
            // unhandled.
            var report = ContentBuild.Run(args[0], args[1], args[2]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"content: {report.Archives} archives ({report.Shipped} shipped, {report.Remote} remote), {report.Assets} assets, {report.Bytes / 1024} KiB; {report.Written} written, {report.Removed} removed"));
            return 0;
        }
        catch (ContentException e)
        {
            // MSBuild shows "error:" lines as build errors with the source named.
            Console.Error.WriteLine($"{e.Where}: error CONTENT: {e.Message[(e.Where.Length + 2)..]}");
            return 1;
        }
    }
}
