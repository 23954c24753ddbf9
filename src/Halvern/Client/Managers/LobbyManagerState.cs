using Halvern.Meta;

namespace Halvern.Manager;

/// <summary>
/// One game's lobby side, behind the static members of <see cref="LobbyManager"/> and <see cref="RewardWaits"/>: the
/// cached meta snapshots, the listeners of their changes, the answers waited for (unlocks, rewards, mail deletions, name
/// changes), the leaderboard, hall of fame and season.
/// </summary>
public sealed class LobbyManagerState
{
    internal readonly Queue<Action<bool>> unlockWaits = new();
    internal readonly List<RewardWait> rewardWaits = new();
    internal Action<RewardResult>? onMetaRewardResult;
    internal Action? onRewardFailed;
    internal Action<bool>? unlockMetaCallback;

    internal MetaPlayerData? _playerData;
    internal MetaCardsData? _cardsData;
    internal MetaDecksData? _decksData;
    internal MetaRewardsData? _rewardsData;

    internal Action? onPlayerDataUpdated;
    internal Action? onDecksDataUpdated;
    internal Action? onRewardsDataUpdated;
    internal Action<string, string>? onCardChanged;

    internal readonly Queue<Action<bool>> mailDeletions = new();
    internal readonly Queue<Action<string>> nameChanges = new();
    internal Action<string>? profilCallback;
    internal Action<LeaderboardPlayer[]>? onLeaderboard;
    internal Action<HallOfFameEntry[]>? onHallOfFame;
    internal HallOfFameEntry[] hallOfFame = Array.Empty<HallOfFameEntry>();
    internal ulong currentSeason;
    internal Action? onMailsChanged;
    internal Action? onSeasonChange;
}
