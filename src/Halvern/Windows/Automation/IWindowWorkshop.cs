using Engine.Hosting;
using Kestrune.Localisation;

namespace Halvern.Windows.Automation;

/// <summary>
/// The window workshop as the desktop program reaches it: the windows it shows alone over sample data, its scenes of
/// samples, and the texts the samples read. It is an assembly of its own, loaded only when asked for, so a published
/// game leaves it out.
/// </summary>
public interface IWindowWorkshop
{
    /// <summary>The windows that can be shown alone, by the simple names the command line takes.</summary>
    IEnumerable<string> WindowNames { get; }

    /// <summary>The workshop's scenes of samples, by scene name.</summary>
    IReadOnlyDictionary<string, Action<EngineHost>> Scenes { get; }

    /// <summary>Presents window <paramref name="name"/> alone on <paramref name="host"/>; the sample data it shows, for the caller to dispose.</summary>
    /// <exception cref="ArgumentException">No window has that name.</exception>
    IDisposable Present(EngineHost host, string name);

    /// <summary>The texts the samples show, read from the shipped tables.</summary>
    ILocalizerFactory Texts();
}
