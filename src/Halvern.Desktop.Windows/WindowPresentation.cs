using Engine.Hosting;
using Engine.Scenes;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>
/// Shows one window alone (<c>--present NAME</c>): its layout scene becomes the active scene, the harness creates the
/// scene services, and the window's test presenter fills it with sample data from the offline library. Any engine
/// host will do, so tests present windows headless.
/// </summary>
public static class WindowPresentation
{
    /// <summary>Every window layout the program knows: the game's and the desktop's samples.</summary>
    public static WindowLayoutTable Layouts() => Halvern.Windows.WindowLayouts.Create().AddRange(SampleWindows.Layouts());

    /// <summary>The simple names of the windows that have a layout and a test presenter, for the command line.</summary>
    public static IEnumerable<string> Names()
    {
        var presentable = TestPresenters.ViewTypes.ToHashSet();
        return Layouts().Where(l => presentable.Contains(l.ViewType)).Select(l => l.SceneName);
    }

    /// <summary>
    /// Presents window <paramref name="name"/> on <paramref name="host"/>; the sample data lives until the host quits.
    /// </summary>
    /// <exception cref="ArgumentException">No window has that name, or it has no test presenter.</exception>
    public static IPresenter Present(EngineHost host, string name) => Present(host, name, out _);

    /// <summary>As <see cref="Present(EngineHost, string)"/>, handing out the sample data (tests dispose it).</summary>
    public static IPresenter Present(EngineHost host, string name, out SampleData data)
    {
        ArgumentNullException.ThrowIfNull(host);
        var layouts = Layouts();
        var layout = layouts.Find(name);
        if (layout is null || !TestPresenters.ViewTypes.Contains(layout.ViewType))
        {
            throw new ArgumentException(
                $"{(layout is null ? "unknown window" : "no test presenter for window")} '{name}'; the presentable windows are: {string.Join(", ", Names().Order(StringComparer.Ordinal))}", nameof(name));
        }
        data = SampleData.Start(host);
        // The game loads its text tables during the intro, which a window shown alone never passes through.
        SampleTexts.EnsureLoaded();
        var started = data;
        host.Application.quitting += started.Dispose;
        TestPresenters.RegisterAll(data);
        layouts.RegisterScenes(host);
        BuildWithOwnPictures(host, layout);
        FakeUtility.EnsureContent();
        return FakeUtility.FakePresentType(layout.ViewType)!;
    }

    // The game opens a window's own archive before building its scene; a window shown alone reads it from the data
    // folder for the build, so its layout finds the same pictures.
    private static void BuildWithOwnPictures(EngineHost host, Kestrune.UI.View.WindowLayout layout)
    {
        var file = Path.Combine(host.Folders.ReadOnlyPath, "AssetBundles", "Android", layout.Path + ".bundle");
        if (!File.Exists(file))
        {
            SceneManager.LoadScene(layout.SceneName);
            return;
        }
        var archive = Engine.Assets.AssetArchive.Open(file);
        var prefix = layout.Path + ":";
        var game = Halvern.GameState.Of(host);
        var previous = game.WindowPictures;
        game.WindowPictures = reference =>
            reference.StartsWith(prefix, StringComparison.Ordinal) && archive.Has(reference[prefix.Length..])
                ? Engine.Rendering.Sprite.Create(archive.LoadTexture(reference[prefix.Length..]))
                : previous(reference);
        try
        {
            SceneManager.LoadScene(layout.SceneName);
        }
        finally
        {
            game.WindowPictures = previous;
        }
    }
}
