using System.Text.Json;
using Engine.Assets;
using Engine.Imaging;
using Engine.Rendering;
using Engine.Storage;

namespace Kestrune;

/// <summary>
/// The resources built into the application: the files under <see cref="FolderName"/> in the read-only data folder,
/// asked for by a "/"-separated path without extension ("ui/logo" finds "Resources/ui/logo.png"). A ".png" is a
/// <see cref="Texture"/>, a ".wav" a <see cref="SoundAsset"/>, ".txt", ".json", ".xml" and ".bytes" a
/// <see cref="TextAsset"/>; a ".json" file also reads as any settings class through the JSON serializer.
/// </summary>
public static class BuiltInResources
{
    /// <summary>The folder of the built-in resources inside the read-only data folder.</summary>
    public const string FolderName = "Resources";

    private static readonly string[] Extensions = [".png", ".wav", ".json", ".txt", ".xml", ".bytes"];

    /// <summary>
    /// Reads and decodes the resource at <paramref name="path"/> as <paramref name="type"/>; safe off the main thread.
    /// Null when no file has that path. Finish the answer with <see cref="PreparedResource.Create"/> on the main thread.
    /// </summary>
    /// <exception cref="ResourceLoadException">The file cannot be read or decoded, or is not a <paramref name="type"/>.</exception>
    public static PreparedResource? Prepare(DataFolder folder, string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(type);
        var normal = Normalise(path);
        string? firstFound = null;
        foreach (var extension in Extensions)
        {
            var file = FolderName + "/" + normal + extension;
            if (!Exists(folder, file, normal))
            {
                continue;
            }
            firstFound ??= file;
            if (Accepts(extension, type))
            {
                return Read(folder, file, normal, extension, type);
            }
        }
        if (firstFound is not null)
        {
            throw new ResourceLoadException($"Built-in resource \"{normal}\" ({firstFound}) is not a {type.Name}");
        }
        return null;
    }

    /// <summary>Loads at once on the calling thread (see <see cref="Prepare"/>).</summary>
    public static T? Load<T>(DataFolder folder, string path)
        where T : class => (T?)Prepare(folder, path, typeof(T))?.Create();

    /// <summary>Every resource below the folder <paramref name="path"/> (recursively), in path order, each as its natural type.</summary>
    /// <exception cref="ResourceLoadException">A file cannot be read or decoded.</exception>
    public static object[] LoadAll(DataFolder folder, string path)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var normal = Normalise(path);
        var root = normal.Length == 0 ? FolderName : FolderName + "/" + normal;
        IReadOnlyList<string> files;
        try
        {
            files = folder.List(root);
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
        {
            throw new ResourceLoadException($"Built-in resources under \"{normal}\" cannot be listed: {e.Message}", e);
        }
        var result = new List<object>(files.Count);
        foreach (var file in files)
        {
            var extension = Path.GetExtension(file).ToLowerInvariant();
            if (Array.IndexOf(Extensions, extension) < 0)
            {
                continue;
            }
            var name = file[(FolderName.Length + 1)..^extension.Length];
            result.Add(Read(folder, file, name, extension, NaturalType(extension)).Create());
        }
        return [.. result];
    }

    /// <summary>"/" separates every path, whatever the platform: "\" reads as "/", and surrounding separators go.</summary>
    public static string Normalise(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return path.Replace('\\', '/').Trim('/');
    }

    private static bool Exists(DataFolder folder, string file, string path)
    {
        try
        {
            return folder.FileExists(file);
        }
        catch (ArgumentException e)
        {
            throw new ResourceLoadException($"Built-in resource \"{path}\" is not a valid path: {e.Message}", e);
        }
    }

    private static Type NaturalType(string extension) => extension switch
    {
        ".png" => typeof(Texture),
        ".wav" => typeof(SoundAsset),
        _ => typeof(TextAsset),
    };

    private static bool Accepts(string extension, Type type) =>
        type.IsAssignableFrom(NaturalType(extension)) || (extension == ".json" && IsSettingsType(type));

    private static bool IsSettingsType(Type type) =>
        type.IsClass && !type.IsAbstract && type != typeof(string) && !typeof(Texture).IsAssignableFrom(type)
        && type != typeof(SoundAsset) && type != typeof(TextAsset);

    private static PreparedResource Read(DataFolder folder, string file, string name, string extension, Type type)
    {
        byte[] bytes;
        try
        {
            bytes = folder.ReadBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ResourceLoadException($"Built-in resource \"{name}\" ({file}) cannot be read: {e.Message}", e);
        }
        try
        {
            switch (extension)
            {
                case ".png":
                    var pixels = PngCodec.DecodePixels(bytes, file, out var width, out var height);
                    return new PreparedResource(() =>
                    {
                        var texture = new Texture(width, height, name);
                        texture.SetPixels(pixels);
                        return texture;
                    });
                case ".wav":
                    var sound = WavCodec.Decode(bytes, file);
                    return new PreparedResource(() => sound);
                default:
                    if (!type.IsAssignableFrom(typeof(TextAsset)))
                    {
                        var settings = JsonSerializer.Deserialize(bytes, type, new JsonSerializerOptions { IncludeFields = true })
                            ?? throw new ResourceLoadException($"Built-in resource \"{name}\" ({file}) holds null, not a {type.Name}");
                        return new PreparedResource(() => settings);
                    }
                    var kind = extension == ".json" ? AssetKind.Json : AssetKind.Text;
                    return new PreparedResource(() => new TextAsset(name, bytes, kind));
            }
        }
        catch (Exception e) when (e is not ResourceLoadException and (FormatException or InvalidDataException or JsonException or NotSupportedException or ArgumentException))
        {
            throw new ResourceLoadException($"Built-in resource \"{name}\" ({file}) cannot be decoded as {type.Name}: {e.Message}", e);
        }
    }
}
