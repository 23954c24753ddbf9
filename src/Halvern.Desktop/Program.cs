using Engine.Desktop;

namespace Halvern.Desktop;

internal static class Program
{
    // The game's composition root replaces the test scene here once it exists.
    private static int Main(string[] args) => DesktopProgram.Run(args, TestScene.Build);
}
