using System.Globalization;
using Engine.Storage;

namespace Halvern.Tests.Data;

/// <summary>
/// The static-data registry over a fake native library (a table of entity texts that counts its calls) or a temporary
/// data folder; everything is cleared and restored when the scope ends.
/// </summary>
public sealed class StaticDataScope : IDisposable
{
    private readonly string? folder;

    public StaticDataScope()
    {
        StaticData.StaticData.Clear();
        StaticData.StaticData.EntitySource = Fetch;
    }

    /// <summary>Texts the fake library serves, by id.</summary>
    public Dictionary<ulong, string> Texts { get; } = new();

    /// <summary>Every id the registry asked the fake library for, in order.</summary>
    public List<ulong> Asked { get; } = new();

    /// <summary>A temporary copy of the repository's data files that a test may change, used by InitFromFile.</summary>
    public string GameFolder => folder ?? throw new InvalidOperationException("the scope has no data folder");

    private StaticDataScope(string folder)
        : this()
    {
        this.folder = folder;
        StaticData.StaticData.dataPath = folder + "/";
    }

    /// <summary>A scope over a copy of the repository's game data.</summary>
    public static StaticDataScope WithRepositoryData()
    {
        var folder = Path.Combine(Path.GetTempPath(), "halvern-staticdata-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(RepositoryGameData(), "*.json"))
        {
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        }
        return new StaticDataScope(folder);
    }

    /// <summary>A scope over sixteen empty data files.</summary>
    public static StaticDataScope WithEmptyFiles()
    {
        var folder = Path.Combine(Path.GetTempPath(), "halvern-staticdata-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        foreach (var file in StaticData.StaticData.DataFiles)
        {
            File.WriteAllText(Path.Combine(folder, file), "{\"Childs\": []}");
        }
        return new StaticDataScope(folder);
    }

    /// <summary>Writes a data file holding the given entity objects.</summary>
    public void WriteFile(string file, params string[] entities) =>
        File.WriteAllText(Path.Combine(GameFolder, file), "{\"Childs\": [" + string.Join(",", entities.Select(e => "{\"Entity\": " + e + "}")) + "]}");

    /// <summary>Serves each entity object as the library would: wrapped, by its id.</summary>
    public void Serve(params string[] entities)
    {
        foreach (var entity in entities)
        {
            var id = ulong.Parse(System.Text.RegularExpressions.Regex.Match(entity, "\"id\":\\s*(\\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
            Texts[id] = "{\"Entity\":" + entity + "}";
        }
    }

    public void Dispose()
    {
        StaticData.StaticData.Clear();
        StaticData.StaticData.EntitySource = DllUtil.JsonGetEntity;
        StaticData.StaticData.dataPath = Path.Combine(DataFolders.Current.ReadOnlyPath, "Data", "data", "game") + "/";
        if (folder is not null && Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    public static string RepositoryGameData()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "Data", "data", "game");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Halvern.sln")))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("content/Data/data/game not found above " + AppContext.BaseDirectory);
    }

    private string? Fetch(ulong id)
    {
        Asked.Add(id);
        return Texts.GetValueOrDefault(id);
    }
}
