/*
 * Checks how the window workshop is loaded: one test compares the names and scenes it offers with
 * those known here, the other points the loader at an empty folder and reads the failure.
 */
using Halvern.Desktop.Windows;

namespace Halvern.Desktop.Tests.Windows;

/// <summary>The window workshop as the game loads it: by name, never by reference, so a game without it still runs.</summary>
public sealed class WorkshopTests
{
    [Fact]
    public void The_game_never_references_the_workshop_and_loads_it_with_every_window_and_sample_scene()
    {
        // The list comes from compiled metadata, so a single direct use of a workshop type in that
        // assembly would make this fail.
        Assert.DoesNotContain(Workshop.AssemblyName, typeof(Workshop).Assembly.GetReferencedAssemblies().Select(a => a.Name));
        var workshop = Workshop.Load();
        Assert.Equal(WindowPresentation.Names(), workshop.WindowNames);
        Assert.Equal([CardsScene.SceneName, WindowsScene.SceneName], workshop.Scenes.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(workshop.WindowNames, Workshop.Windows(workshop).Keys);
    }

    [Fact]
    public void A_folder_without_the_workshop_fails_naming_the_file_it_looked_for()
    {
        var folder = Directory.CreateTempSubdirectory("halvern-no-workshop-").FullName;
        try
        {
            var e = Assert.Throws<InvalidOperationException>(() => Workshop.FromFolder(folder));
            Assert.StartsWith($"the window workshop is not installed: no {Path.Combine(folder, "Halvern.Desktop.Windows.dll")}", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            // This delete is not recursive and throws on a folder with content, so the loader must
            // leave nothing behind.
            Directory.Delete(folder);
        }
    }
}
