using System.Collections;
using Engine.Hosting;
using Engine.Scenes;

namespace Kestrune.UI.View;

/// <summary>
/// The one list of window layouts of a program. Registering it gives the engine's scene system a builder per window
/// under the window's scene name, by which both the built-in resources loader and the archive loader load it.
/// </summary>
public sealed class WindowLayoutTable : IEnumerable<WindowLayout>
{
    private readonly List<WindowLayout> layouts = new();

    public int Count => layouts.Count;

    /// <summary>Adds the layout of <typeparamref name="T"/>; a second layout for the same scene name is refused.</summary>
    public WindowLayoutTable Add<T>(Action<Scene> build)
        where T : View => Add(WindowLayout.Of<T>(build));

    public WindowLayoutTable Add(WindowLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        foreach (var existing in layouts)
        {
            if (string.Equals(existing.Path, layout.Path, StringComparison.Ordinal))
            {
                throw new ArgumentException(
                    $"window layouts: {layout.ViewType.FullName} and {existing.ViewType.FullName} both claim \"{layout.Path}\"", nameof(layout));
            }
        }
        layouts.Add(layout);
        return this;
    }

    /// <summary>Adds every layout of <paramref name="other"/>.</summary>
    public WindowLayoutTable AddRange(IEnumerable<WindowLayout> other)
    {
        ArgumentNullException.ThrowIfNull(other);
        foreach (var layout in other)
        {
            Add(layout);
        }
        return this;
    }

    /// <summary>The layout whose window type has the simple name <paramref name="sceneName"/> (exact case), or null.</summary>
    public WindowLayout? Find(string sceneName)
    {
        foreach (var layout in layouts)
        {
            if (string.Equals(layout.SceneName, sceneName, StringComparison.Ordinal))
            {
                return layout;
            }
        }
        return null;
    }

    /// <summary>The layout of <paramref name="viewType"/>, or null.</summary>
    public WindowLayout? Find(Type viewType)
    {
        foreach (var layout in layouts)
        {
            if (layout.ViewType == viewType)
            {
                return layout;
            }
        }
        return null;
    }

    /// <summary>Registers every layout's builder with the scene system of <paramref name="host"/> (the running host when null).</summary>
    public void RegisterScenes(EngineHost? host = null)
    {
        var scenes = (host ?? EngineHost.RequireCurrent()).Scenes;
        foreach (var layout in layouts)
        {
            scenes.Register(layout.SceneName, layout.Build);
        }
    }

    public IEnumerator<WindowLayout> GetEnumerator() => layouts.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
