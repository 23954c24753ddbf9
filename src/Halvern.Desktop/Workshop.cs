using System.Reflection;
using System.Runtime.Loader;
using Engine.Hosting;
using Halvern.Windows.Automation;

namespace Halvern.Desktop;

/// <summary>
/// Loads the window workshop (the assembly <see cref="AssemblyName"/> beside the game) for the runs that ask for it:
/// windows shown alone, the screen audit and the scenes of samples. The game itself never loads it, and a published
/// game ships without it.
/// </summary>
public static class Workshop
{
    /// <summary>The workshop's assembly.</summary>
    public const string AssemblyName = "Halvern.Desktop.Windows";

    private static IWindowWorkshop? loaded;

    /// <summary>The workshop, loaded on first use.</summary>
    /// <exception cref="InvalidOperationException">It is not beside the game, or holds no workshop.</exception>
    public static IWindowWorkshop Load() => loaded ??= Open();

    /// <summary>Whether the workshop can be loaded; the reason when it cannot.</summary>
    public static bool TryLoad(out IWindowWorkshop? workshop, out string error)
    {
        try
        {
            workshop = Load();
            error = string.Empty;
            return true;
        }
        catch (InvalidOperationException e)
        {
            workshop = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>One <c>--present</c> entry per window of <paramref name="workshop"/>; the sample data lives until the host quits.</summary>
    public static IReadOnlyDictionary<string, Action<EngineHost>> Windows(IWindowWorkshop workshop) =>
        workshop.WindowNames.ToDictionary(name => name, name => (Action<EngineHost>)(host => workshop.Present(host, name)), StringComparer.Ordinal);

    private static IWindowWorkshop Open()
    {
        var assembly = Find();
        var type = assembly.GetExportedTypes().SingleOrDefault(t => t.IsClass && !t.IsAbstract && typeof(IWindowWorkshop).IsAssignableFrom(t))
            ?? throw new InvalidOperationException($"{assembly.Location} holds no window workshop");
        return (IWindowWorkshop)Activator.CreateInstance(type)!;
    }

    private static Assembly Find()
    {
        try
        {
            // Referenced (by the tests), it is on the host's own list.
            return Assembly.Load(new AssemblyName(AssemblyName));
        }
        catch (FileNotFoundException)
        {
            return FromFolder(AppContext.BaseDirectory);
        }
    }

    /// <summary>The workshop's assembly in <paramref name="folder"/>, loaded.</summary>
    /// <exception cref="InvalidOperationException">It is not there.</exception>
    internal static Assembly FromFolder(string folder)
    {
        var path = Path.Combine(folder, AssemblyName + ".dll");
        if (!File.Exists(path))
        {
            throw new InvalidOperationException($"the window workshop is not installed: no {path} (a build of src/Halvern.Desktop puts it there; a published game leaves it out)");
        }
        return AssemblyLoadContext.Default.LoadFromAssemblyPath(path);
    }
}
