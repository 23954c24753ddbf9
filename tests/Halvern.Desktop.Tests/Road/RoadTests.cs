using Engine.Hosting;
using Halvern.Windows.Automation;

namespace Halvern.Desktop.Tests.Road;

/// <summary>The whole road of a new player, headless and in the window, and the game started again on its save.</summary>
[Collection(nameof(RoadScriptTests))]
public sealed class RoadTests
{
    [Fact]
    public void The_whole_road_plays_headless()
    {
        var persistent = Path.Combine(Path.GetTempPath(), "halvern-road-" + Guid.NewGuid().ToString("N"));
        var pictures = Path.Combine(GameProcess.ArtifactsFolder, "road-headless");
        if (Directory.Exists(pictures))
        {
            Directory.Delete(pictures, recursive: true);
        }
        Directory.CreateDirectory(pictures);
        try
        {
            using var host = new HeadlessHost(persistentFolder: persistent);
            var path = ScriptedRunTests.ScriptPath("road.txt");
            var runner = ScriptedRun.PlayHeadless(host, Program.StartGame, ScriptParser.ParseFile(path), path, 60000, pictures);
            Assert.True(runner.Failure is null, runner.Failure);
        }
        finally
        {
            if (Directory.Exists(persistent))
            {
                Directory.Delete(persistent, recursive: true);
            }
        }
    }
}
