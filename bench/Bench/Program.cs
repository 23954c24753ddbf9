namespace Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "download")
        {
            return DownloadBenchmark.Run();
        }
        return 0;
    }
}
