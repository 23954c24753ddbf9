using Engine.Diagnostics;
using Halvern.Client.Native;
using Halvern.Offline;
using Halvern.Offline.Abi;
using Kestrune.Debugging;
using Kestrune.Extensions;

namespace Halvern.Tests.Client;

/// <summary>
/// The client bridge over a fresh offline library reached only through its export table, with a temporary data folder,
/// a hand-driven clock and a recording log. Everything process-wide is reset on both sides.
/// </summary>
public sealed class BridgeFixture : IDisposable
{
    public BridgeFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "halvern-bridge-" + Guid.NewGuid().ToString("N"));
        var game = Path.Combine(Root, "content", "Data", "data", "game");
        Directory.CreateDirectory(game);
        foreach (var file in Directory.GetFiles(RepositoryGameData(), "*.json"))
        {
            File.Copy(file, Path.Combine(game, Path.GetFileName(file)));
        }
        // The match reads the arena, formation and rules files beside the game data.
        foreach (var folder in new[] { "arenas", "offline" })
        {
            var source = Path.Combine(Path.GetDirectoryName(RepositoryGameData())!, folder);
            var target = Path.Combine(Path.GetDirectoryName(game)!, folder);
            Directory.CreateDirectory(target);
            foreach (var file in Directory.GetFiles(source, "*.json"))
            {
                File.Copy(file, Path.Combine(target, Path.GetFileName(file)));
            }
        }
        Library = OfflineLibrary.Install(new OfflineOptions
        {
            ContentRoot = Path.Combine(Root, "content"),
            DataFolder = Path.Combine(Root, "data"),
            Clock = Clock,
            // The login server's identity check, as the desktop host passes it; "token-X" is user "user-X" besides.
            TokenCheck = token => token.StartsWith("token-", StringComparison.Ordinal)
                ? "user-" + token["token-".Length..]
                : global::TestSupport.TestLoginServer.Shared.UserOfIdToken(token),
            AllowUserIdLogin = true,
        });
        DllUtil.Reset();
        DebugLogger.Reset();
        DebugExtension.Reset();
        NativeLibraryResolver.LookForSharedLibrary = false;
        NativeLibraryResolver.UseExportTable(name => OfflineExports.TryGetExport(name, out var address) ? address : 0);
        Log.AddSink(Sink);
    }

    public string Root { get; }

    public TestTimeProvider Clock { get; } = new();

    public OfflineLibrary Library { get; }

    public RecordingLogSink Sink { get; } = new();

    public void Dispose()
    {
        // Pools hold templates of this test's engine host; the next test's game must load its own.
        Halvern.Content.ContentInstancier.ClearAllPools();
        Log.RemoveSink(Sink);
        DllUtil.Reset();
        DebugLogger.Reset();
        DebugExtension.Reset();
        NativeLibraryResolver.UseExportTable(null);
        NativeLibraryResolver.LookForSharedLibrary = true;
        Library.Dispose();
        if (Directory.Exists(Root))
        {
            Directory.Delete(Root, recursive: true);
        }
    }

    private static string RepositoryGameData()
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
}
