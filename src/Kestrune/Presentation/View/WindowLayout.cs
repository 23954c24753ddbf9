using Engine.Scenes;

namespace Kestrune.UI.View;

/// <summary>
/// The code that builds one window type's scene: a root object named after the type holding the canvas, group,
/// optional animator and the window component, with the rest below it. Its scene is named after the type and found at
/// <see cref="Path"/>, the path the view manager asks for.
/// </summary>
public sealed class WindowLayout
{
    private WindowLayout(Type viewType, Action<Scene> build)
    {
        ViewType = viewType;
        Build = build;
    }

    /// <summary>The window type.</summary>
    public Type ViewType { get; }

    /// <summary>The scene name: the type's simple name.</summary>
    public string SceneName => ViewType.Name;

    /// <summary>"ui/windows/" plus the type's simple name in lower case: the scene path and the window's archive.</summary>
    public string Path => ViewManager.PathOf(ViewType);

    /// <summary>Builds the window into the scene being loaded (new objects go into it); runs with creation suspended.</summary>
    public Action<Scene> Build { get; }

    /// <summary>The layout of window type <typeparamref name="T"/>.</summary>
    public static WindowLayout Of<T>(Action<Scene> build)
        where T : View
    {
        ArgumentNullException.ThrowIfNull(build);
        return new WindowLayout(typeof(T), build);
    }

    /// <summary>The layout of window type <paramref name="viewType"/>, a <see cref="View"/> kind named at run time.</summary>
    public static WindowLayout Of(Type viewType, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(viewType);
        ArgumentNullException.ThrowIfNull(build);
        if (!typeof(View).IsAssignableFrom(viewType))
        {
            throw new ArgumentException($"{viewType.FullName} is not a window type (it does not derive from View)", nameof(viewType));
        }
        return new WindowLayout(viewType, build);
    }

    public override string ToString() => $"window layout {SceneName} ({Path})";
}
