namespace Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length == 0 || args.Contains("runner"))
        {
            RunnerBench.Run();
        }
        return 0;
    }
}
