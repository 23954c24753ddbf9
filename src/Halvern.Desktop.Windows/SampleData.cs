using System.Text.Json;
using Engine.Hosting;
using Halvern.Client.Native;
using Halvern.Offline;
using Halvern.Offline.Abi;

namespace Halvern.Desktop.Windows;

/// <summary>
/// Sample data for windows shown alone: the offline library started in this process over a fresh temporary data
/// folder, read through the client's own bridge. Disposing ends the library and deletes the folder.
/// </summary>
public sealed class SampleData : IDisposable
{
    /// <summary>The static entity whose name the sample windows show.</summary>
    public const ulong SampleEntityId = 51;

    private readonly OfflineLibrary library;
    private bool disposed;

    private SampleData(OfflineLibrary library, string folder)
    {
        this.library = library;
        Folder = folder;
    }

    /// <summary>The library itself (tests change the sample player through it).</summary>
    public OfflineLibrary Library => library;

    /// <summary>The temporary data folder of the library.</summary>
    public string Folder { get; }

    /// <summary>Starts the offline library over a new temporary folder and the host's read-only data.</summary>
    public static SampleData Start(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var folder = Path.Combine(Path.GetTempPath(), "halvern-present-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // On the host's clock, as in the game: a headless host's frames then move the library's timers the same on a
        // busy machine, where the wall clock would pass seconds between two frames.
        var library = OfflineLibrary.Install(new OfflineOptions
        {
            ContentRoot = host.Folders.ReadOnlyPath,
            DataFolder = folder,
            AllowUserIdLogin = true,
            Clock = new HostClock(host.Clock),
        });
        NativeLibraryResolver.UseExportTable(name => OfflineExports.TryGetExport(name, out var address) ? address : 0);
        if (!DllUtil.DllStart())
        {
            throw new InvalidOperationException("the offline library did not start: its data files under " + host.Folders.ReadOnlyPath + " could not be read");
        }
        return new SampleData(library, folder);
    }

    /// <summary>The name of static entity <paramref name="id"/>, or a text saying it is missing.</summary>
    public string EntityName(ulong id)
    {
        var json = DllUtil.JsonGetEntity(id);
        if (json.Length == 0)
        {
            return $"(no static entity {id})";
        }
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.TryGetProperty("Entity", out var entity) && entity.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String
            ? name.GetString() ?? ""
            : $"(static entity {id} has no name)";
    }

    /// <summary>Logs a sample player in (a new player of the offline library), once; false when the library refused.</summary>
    public bool LogInSamplePlayer()
    {
        if (library.IsLoggedIn)
        {
            return true;
        }
        return Halvern.Manager.LoginManager.EnterLoginScreen() && Halvern.Manager.LoginManager.UserIdLogin("sample-player");
    }

    /// <summary>
    /// The sample player's profile document as the library answers "RequestProfile", after <paramref name="prepare"/>
    /// changed the player (sample figures); empty when no player is logged in.
    /// </summary>
    public string LocalProfile(Action<Halvern.Offline.State.PlayerState>? prepare = null)
    {
        if (!LogInSamplePlayer() || library.Rules is not { } rules)
        {
            return string.Empty;
        }
        if (prepare is not null)
        {
            library.ChangePlayer(prepare);
        }
        var outcome = new Halvern.Offline.Meta.Outcome();
        new Halvern.Offline.Meta.MetaOperations(rules).Profile(library.Player!, outcome);
        return outcome.Answers.Count > 0 ? outcome.Answers[0].Json ?? string.Empty : string.Empty;
    }

    /// <summary>The line the sample windows show: the sample entity (the gold) by its name in the current language.</summary>
    public string SampleLine()
    {
        var id = EntityName(SampleEntityId);
        const string Resource = "resource_";
        var key = (id.StartsWith(Resource, StringComparison.Ordinal) ? id[Resource.Length..] : id) + "_name";
        var name = Kestrune.Localisation.Localisation.GetLocaleText("item", key, "text");
        return name == key ? id : name;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        if (DllUtil.IsInitialized)
        {
            DllUtil.DllEnd();
        }
        library.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still open; the system cleans its temporary folder later.
        }
    }

    private sealed class HostClock(Engine.Timing.IClock clock) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(clock.UtcNow, TimeSpan.Zero);
    }
}
