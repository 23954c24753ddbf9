/*
 * Compares refetching the four lobby snapshots through the library's exported functions with
 * building the same shapes by hand from the library's own PlayerState. Run sets up in a strict
 * order: install the library over a fresh temporary folder, route export lookups to it, start it,
 * log in, update once, and only then read the player and measure. Both sides pass through Measure,
 * so loop and delegate overhead fall on each alike. The library stays installed until Run returns,
 * because its state feeds the managed copy.
 */
using System.Diagnostics;
using Halvern;
using Halvern.Client.Native;
using Halvern.Manager;
using Halvern.Meta;
using Halvern.Offline;
using Halvern.Offline.Abi;
using Halvern.Offline.State;
using Halvern.StaticData.Data;

namespace Bench;

/// <summary>
/// One refresh of the four meta records (player, collection, decks, reward slots) through the native boundary into
/// the lobby's snapshots, against a plain managed copy of the same data into the same snapshot shapes, in one run.
/// </summary>
internal static class MetaBenchmark
{
    private const int Rounds = 5;
    /// <summary>
    /// Results are stored in a static field so that the JIT cannot treat the measured work as
    /// unused and drop it.
    /// </summary>
    private static object? sink;

    public static int Run(string[] args)
    {
        var iterations = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 50_000;
        var data = Path.Combine(Path.GetTempPath(), "halvern-bench-" + Guid.NewGuid().ToString("N"));
        using var library = OfflineLibrary.Install(new OfflineOptions { ContentRoot = NativeBridgeBenchmark.FindContentRoot(), DataFolder = data, AllowUserIdLogin = true });
        NativeLibraryResolver.LookForSharedLibrary = false;
        // The table has to be in place before DllStart, the first call made through it. A name the
        // library does not export yields 0.
        NativeLibraryResolver.UseExportTable(name => OfflineExports.TryGetExport(name, out var address) ? address : 0);
        DllUtil.DllStart();
        if (!LoginManager.EnterLoginScreen() || !LoginManager.UserIdLogin("bench-player"))
        {
            Console.WriteLine("the bench player could not log in");
            return 1;
        }
        // One update runs between the login and the read of library.Player, which is taken to be
        // non-null from here on.
        DllUtil.DllUpdate();
        var state = library.Player!;

        var throughAbi = Measure(iterations, () =>
        {
            // Clearing inside the timed body makes each iteration fetch the records again;
            // otherwise later iterations could be handed the snapshots of an earlier one.
            LobbyManager.ClearCache();
            sink = LobbyManager.PlayerData;
            sink = LobbyManager.CardsData;
            sink = LobbyManager.DecksData;
            sink = LobbyManager.RewardsData;
        });
        var managed = Measure(iterations, () => sink = ManagedCopy(state));

        Console.WriteLine($"four meta records into snapshots: {throughAbi,9:F0} ns   plain managed copy {managed,9:F0} ns   ratio {throughAbi / managed,5:F1}x   (baseline: the same four records copied in managed code)");
        Console.WriteLine($"  ({state.Cards.Count} cards, {state.Decks.Count} decks, {state.Rewards.Length} reward slots)");

        DllUtil.DllEnd();
        NativeLibraryResolver.UseExportTable(null);
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
        return 0;
    }

    // The same snapshot shapes, copied straight from the library's own state.
    private static object ManagedCopy(PlayerState state)
    {
        var player = new MetaPlayerData { id = state.UserId, name = state.Name, level = state.Level, xp = state.Xp, gold = state.Gold, gems = state.Gems, medals = state.Medals, maxmedals = state.MaxMedals, stars = state.Stars, initId = state.InitId, leagueId = (uint)state.League };
        var cards = new MetaCardsData.Card[state.Cards.Count];
        for (var i = 0; i < cards.Length; i++)
        {
            var c = state.Cards[i];
            // The slot is the card's index in the state's list, so the fourth card gets slot 3.
            // The type is a constant here, so no lookup of the card's kind is part of the managed
            // cost.
            cards[i] = new MetaCardsData.Card { assetId = c.Entity.ToString(System.Globalization.CultureInfo.InvariantCulture), staticId = c.Entity, level = (int)c.Level, amount = c.Amount, slot = (uint)i, isNew = c.IsNew, type = CardType.GroundUnit };
        }
        var decks = new uint[state.Decks.Count][];
        for (var d = 0; d < decks.Length; d++)
        {
            decks[d] = state.Decks[d].Slots.ToArray();
        }
        var rewards = new MetaRewardsData.Reward[state.Rewards.Length];
        for (var i = 0; i < rewards.Length; i++)
        {
            var r = state.Rewards[i];
            rewards[i] = new MetaRewardsData.Reward { assetId = r.Chest.ToString(System.Globalization.CultureInfo.InvariantCulture), staticId = r.Chest, creationDate = (ulong)r.CreationMs, consumeCooldown = r.CooldownSeconds, isLocked = r.IsLocked, isPremium = r.IsPremium };
        }
        // Returning the tuple as object boxes it, so each managed iteration pays for one small
        // allocation beyond the records and arrays.
        return (player, cards, decks, rewards);
    }

    private static double Measure(int iterations, Action body)
    {
        // An untimed warm-up of at most 2,000 calls, or fewer when iterations is smaller, keeps
        // first-call costs such as JIT compilation out of the rounds.
        for (var i = 0; i < Math.Min(iterations, 2_000); i++)
        {
            body();
        }
        var best = double.MaxValue;
        for (var round = 0; round < Rounds; round++)
        {
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < iterations; i++)
            {
                body();
            }
            // Each round gives an average per call, and the lowest average wins, since
            // interruptions only ever add time. A round of 50 ms over 50,000 iterations counts as
            // 1,000 ns.
            best = Math.Min(best, Stopwatch.GetElapsedTime(start).TotalNanoseconds / iterations);
        }
        return best;
    }
}
