using Engine.Desktop;
using Engine.UI.Demo;

namespace Halvern.Desktop;

internal static class Program
{
    // The game's composition root replaces the test scene here once it exists.
    private static int Main(string[] args)
    {
        // "--scene ui-demo" shows the UI toolkit's demo screen; the other options are the desktop program's.
        int at = Array.IndexOf(args, "--scene");
        if (at < 0)
        {
            return DesktopProgram.Run(args, TestScene.Build);
        }
        if (at + 1 >= args.Length || args[at + 1] != UiDemoScreen.SceneName)
        {
            Console.Error.WriteLine($"--scene knows one scene, '{UiDemoScreen.SceneName}', got '{(at + 1 < args.Length ? args[at + 1] : "")}'");
            Console.Error.WriteLine(DesktopProgram.Usage + " [--scene " + UiDemoScreen.SceneName + "]");
            return 2;
        }
        var rest = args[..at].Concat(args[(at + 2)..]).ToArray();
        return DesktopProgram.Run(rest, _ => UiDemoScreen.Build());
    }
}
