/*
 * Keeps one ranking list in memory and shows it with the player's entry marked, next to the
 * season's end and the last winner. Opening the view, selecting the page and a change of the
 * player's data all run the same two refreshes. RefreshLeaderboard either asks the manager for new
 * rows or reuses the list, and both ways end in MergePlayerEntry, which sorts and hands the view a
 * copy. Player changes are listened to only from the page's selection until it moves out or the
 * presenter is disposed.
 */
using Halvern.Manager;
using Halvern.UI.Lobby.Leaderbord;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// The leaderboard page: the library's global ranking with the player's own entry merged in, the season's end and
/// last season's winner. The ranking is asked again after ten minutes, when the season end changed, or while it is
/// empty; otherwise a refresh only merges the player's entry again.
/// </summary>
public sealed class LeaderboardPresenter : Presenter<LeaderboardView>
{
    /// <summary>How long a received ranking is kept before it is asked again (device clock).</summary>
    public static readonly TimeSpan RefreshAfter = TimeSpan.FromMinutes(10);

    private readonly ILeaderboardManager leaderboardManager;
    private readonly IPlayerManager playerManager;
    private readonly ICardManager cardManager;
    private readonly Action onPageSelected;
    private readonly Action onPageMoveOut;
    private readonly Action onClickLastWinner;
    private readonly Action<string> onSelectPlayer;
    /// <summary>
    /// The one delegate given to both ListenPlayerChanges and StopListeningPlayer, so the manager
    /// can match the two calls.
    /// </summary>
    private readonly Action fullRefresh;
    private HallOfFamePresenter? hofPresenter;
    private readonly PlayerProfileOpener profiles;
    /// <summary>
    /// Starts at the minimum date, so the first refresh is past the ten minutes and asks for the
    /// ranking.
    /// </summary>
    private DateTime lastRefresh = DateTime.MinValue;
    private ulong lastSeasonEnd;
    private List<LeaderboardPlayer>? leaderBoard;
    /// <summary>
    /// Makes starting and stopping repeatable: selecting the page twice registers once, and moving
    /// out before disposal unregisters once.
    /// </summary>
    private bool listeningPlayer;

    public LeaderboardPresenter(IViewManager viewManager, ICardManager cardManager, ILeaderboardManager leaderboardManager, IPlayerManager playerManager)
        : base(viewManager)
    {
        this.cardManager = cardManager ?? throw new ArgumentNullException(nameof(cardManager));
        this.leaderboardManager = leaderboardManager ?? throw new ArgumentNullException(nameof(leaderboardManager));
        this.playerManager = playerManager ?? throw new ArgumentNullException(nameof(playerManager));
        profiles = new PlayerProfileOpener(viewManager, playerManager, cardManager);
        shouldStack = false;
        fullRefresh = () =>
        {
            RefreshLeaderboard();
            RefreshLastWinner();
        };
        onPageSelected = OnPageSelected;
        onPageMoveOut = StopListeningPlayer;
        onClickLastWinner = ShowHallOfFame;
        onSelectPlayer = OnSelectPlayer;
    }

    /// <summary>The ranking shown, in display order; null before the first answer (tests).</summary>
    public IReadOnlyList<LeaderboardPlayer>? Shown => leaderBoard;

    /// <summary>The date the season countdown runs to (tests).</summary>
    public DateTime SeasonEnds { get; private set; }

    /// <summary>The winner shown, or null while the block is hidden (tests).</summary>
    public HallOfFameEntry? LastWinner { get; private set; }

    /// <summary>The hall of fame opened last (tests).</summary>
    public HallOfFamePresenter? HallOfFame => hofPresenter;

    /// <summary>The profile popup opened last (tests).</summary>
    public PlayerProfilePresenter? Profile => profiles.Current;

    /// <summary>Merges the player into <paramref name="entries"/> and sorts them: more medals first, equal medals by name.</summary>
    public static void MergePlayer(List<LeaderboardPlayer> entries, string? name, int medals, int level)
    {
        ArgumentNullException.ThrowIfNull(entries);
        if (!string.IsNullOrEmpty(name))
        {
            var found = false;
            foreach (var entry in entries)
            {
                // The player is recognised by name alone. The player's own medals and level
                // replace those of the received row, which may be older than the local data.
                if (entry.name == name)
                {
                    entry.isPlayer = true;
                    entry.medals = medals;
                    entry.level = level;
                    entry.name = name;
                    found = true;
                }
            }
            // An unlisted player joins an empty list, or one of two or more rows whose last row
            // has fewer medals: with 120 there, a player with 150 is added and one with 120 is
            // not. This runs before the sort below, so it relies on the list arriving with its
            // lowest row last.
            if (!found && (entries.Count == 0 || (entries.Count >= 2 && entries[^1].medals < medals)))
            {
                entries.Add(new LeaderboardPlayer { name = name, medals = medals, level = level, isPlayer = true });
            }
        }
        // Comparing b with a puts higher medals first: 300, 500, 300 becomes 500, 300, 300, and
        // the two equal rows go by name in the current culture.
        entries.Sort(static (a, b) => a.medals != b.medals ? b.medals.CompareTo(a.medals) : string.Compare(a.name, b.name, StringComparison.CurrentCulture));
    }

    protected override void Setup()
    {
        // Clears the winner until RefreshLastWinner gets its answer; the view receives an empty
        // name and 0 medals.
        SetLastSeasonWinner(null);
        var page = view!;
        page.onPageSelected += onPageSelected;
        page.onPageMoveOut += onPageMoveOut;
        page.onHallOfFame += onClickLastWinner;
        page.onPlayerSelected += onSelectPlayer;
    }

    protected override void OnViewOpened()
    {
        base.OnViewOpened();
        RefreshLeaderboard();
        RefreshLastWinner();
    }

    protected override void OnDisposing()
    {
        base.OnDisposing();
        StopListeningPlayer();
        if (view is not null)
        {
            view.onPageSelected -= onPageSelected;
            view.onHallOfFame -= onClickLastWinner;
            view.onPageMoveOut -= onPageMoveOut;
            view.onPlayerSelected -= onSelectPlayer;
        }
        profiles.Dispose();
        hofPresenter?.Dispose();
        hofPresenter = null;
    }

    private void OnPageSelected()
    {
        RefreshLeaderboard();
        RefreshLastWinner();
        if (!listeningPlayer)
        {
            playerManager.ListenPlayerChanges(fullRefresh);
            listeningPlayer = true;
        }
    }

    private void StopListeningPlayer()
    {
        if (listeningPlayer)
        {
            playerManager.StopListeningPlayer(fullRefresh);
            listeningPlayer = false;
        }
    }

    private void RefreshLeaderboard()
    {
        var seasonEnd = leaderboardManager.GetSeasonEnd();
        // The manager gives the season's end as milliseconds counted from UIConfiguration.Epoch.
        SeasonEnds = UIConfiguration.Epoch.AddMilliseconds(seasonEnd);
        if (view is not null)
        {
            view.SeasonEnd = SeasonEnds;
        }
        var now = Engine.Timing.Time.UtcNow;
        // All three conditions must hold to reuse the list; an age of exactly ten minutes still
        // counts as fresh.
        if (now - lastRefresh <= RefreshAfter && seasonEnd == lastSeasonEnd && leaderBoard is { Count: > 0 })
        {
            MergePlayerEntry();
            return;
        }
        // Noted when asking, not when the answer arrives. Until then a refresh merges into the old
        // list if it has rows, and asks again if it is null or empty.
        lastRefresh = now;
        lastSeasonEnd = seasonEnd;
        leaderboardManager.GetLeaderboard(rows =>
        {
            // Copied into a list of its own, because merging adds to it and sorts it in place.
            // Null rows become an empty list.
            leaderBoard = [.. rows ?? []];
            MergePlayerEntry();
        });
    }

    private void MergePlayerEntry()
    {
        if (!IsPresenting || leaderBoard is null)
        {
            return;
        }
        var player = playerManager.GetPlayerData();
        MergePlayer(leaderBoard, player?.name, (int)(player?.medals ?? 0), (int)(player?.level ?? 0));
        if (view is not null)
        {
            // The view gets a copy, so later merges don't reorder the collection it holds.
            view.Leaderboard = [.. leaderBoard];
        }
    }

    private void RefreshLastWinner() => leaderboardManager.GetHallOfFame(rows =>
    {
        if (IsPresenting)
        {
            // The rows come newest season first, so the first one is last season's winner; null or
            // empty rows clear the block.
            SetLastSeasonWinner(rows is { Length: > 0 } ? rows[0] : null);
        }
    });

    private void SetLastSeasonWinner(HallOfFameEntry? entry)
    {
        LastWinner = entry;
        view?.SetLastSeasonWinner(entry?.name ?? string.Empty, entry?.medals ?? 0);
    }

    private void ShowHallOfFame()
    {
        // Each click makes a new presenter and presents it before the previous one is disposed;
        // the field then holds the latest, which OnDisposing releases.
        var next = new HallOfFamePresenter(viewManager, cardManager, playerManager, leaderboardManager);
        next.Present();
        hofPresenter?.Dispose();
        hofPresenter = next;
    }

    private void OnSelectPlayer(string name)
    {
        if (!IsPresenting)
        {
            return;
        }
        profiles.Open(name);
    }
}
