namespace Engine.Text;

/// <summary>
/// Fonts of a folder (content/fonts), loaded by name on first use and kept. A name is a file name without ".ttf";
/// names with folder parts are refused so a name from data cannot reach outside the folder.
/// </summary>
public sealed class FontLibrary
{
    public const string DefaultFontName = "DejaVuSans";
    public const string BoldFontName = "DejaVuSans-Bold";

    /// <summary>The rounded bold face for titles, numbers and buttons (its licence file lies beside it).</summary>
    public const string DisplayFontName = "Comfortaa-Bold";

    private static FontLibrary? shared;
    private readonly Dictionary<string, Font> fonts = new(StringComparer.Ordinal);

    public FontLibrary(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
    }

    /// <summary>
    /// The library over the content fonts folder, found from the program's folder on first use; settable so a host
    /// or a test can point elsewhere.
    /// </summary>
    public static FontLibrary Shared
    {
        get => shared ??= new FontLibrary(FindContentFolder() ?? throw new DirectoryNotFoundException(
            $"no content/fonts folder holding {DefaultFontName}.ttf in {AppContext.BaseDirectory} or a folder above it"));
        set => shared = value;
    }

    /// <summary>Forgets the shared library (tests start from a clean slate).</summary>
    public static void ResetShared() => shared = null;

    public string Folder { get; }

    /// <summary>Names of the fonts in the folder.</summary>
    public IReadOnlyList<string> Names => Directory.Exists(Folder)
        ? Directory.GetFiles(Folder, "*.ttf").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal).ToArray()
        : [];

    /// <summary>The font named <paramref name="name"/>, loaded from the folder the first time.</summary>
    /// <exception cref="FileNotFoundException">No such font in the folder.</exception>
    /// <exception cref="InvalidDataException">The file is not a usable font.</exception>
    public Font Get(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (fonts.TryGetValue(name, out var font))
        {
            return font;
        }
        if (name.IndexOfAny(['/', '\\', ':']) >= 0 || name.Contains("..", StringComparison.Ordinal) || name != name.Trim())
        {
            throw new ArgumentException($"font name '{name}' must be a plain file name without folders", nameof(name));
        }
        var path = Path.Combine(Folder, name + ".ttf");
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"no font '{name}' in {Folder}", path);
        }
        font = Font.Load(File.ReadAllBytes(path), name);
        fonts.Add(name, font);
        return font;
    }

    /// <summary>
    /// The first folder "content/fonts" holding the default font, looking in <paramref name="start"/> (the program's
    /// folder by default) and then each folder above it; null when there is none.
    /// </summary>
    public static string? FindContentFolder(string? start = null)
    {
        for (var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "fonts");
            if (File.Exists(Path.Combine(candidate, DefaultFontName + ".ttf")))
            {
                return candidate;
            }
        }
        return null;
    }
}
