using Engine.Diagnostics;
using Engine.Hosting;
using Halvern.Content;
using Halvern.Manager;

namespace Halvern.Desktop.Windows;

/// <summary>
/// The shipped archives as the content source of a window shown alone, set up the way the game's start-up does it
/// (templates, asset-map pictures, the content instancier's loader), so its presenter loads pictures, maps and
/// descriptions as in the game. Disposing it takes the loader away again.
/// </summary>
public sealed class SampleContent : IDisposable
{
    private SampleContent()
    {
    }

    /// <summary>Reads the archive lists of <paramref name="host"/>'s data folders; null (and a warning) when they cannot be read.</summary>
    public static SampleContent? Install(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var archives = new BundleInitialisation(host.Folders);
        // Its steps read the shipped lists from disk and wait for nothing, so they run to the end here.
        while (archives.MoveNext())
        {
        }
        if (archives.IsFaulted || archives.bundleLoader is not { } bundles)
        {
            Log.Warning($"the shipped archives cannot be read ({archives.Error}); the window shows no pictures");
            return null;
        }
        ContentTemplates.Install(bundles);
        ContentInstancier.loader = archives.Result;
        return new SampleContent();
    }

    public void Dispose()
    {
        ContentInstancier.ClearAllPools();
        ContentInstancier.loader = null;
    }
}
