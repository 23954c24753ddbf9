using System.Numerics;
using Halvern.Manager;

namespace Halvern.Match;

/// <summary>
/// One game's match side: the manager's last tick, state, combat mode, result and pending orders, the registry of the
/// current match, the match's events and its content sources. The static members of <see cref="MatchManager"/>,
/// <see cref="MatchGame"/>, <see cref="MatchEntity"/>, <see cref="MatchEntityScene"/>, <see cref="MatchContent"/> and
/// <see cref="BattlefieldContent"/> forward here.
/// </summary>
public sealed class MatchManagerState
{
    // Per rpc number (1 move, 2 attack), the orders sent and not yet answered, oldest first: each answer goes to the
    // order it answers, once.
    internal readonly Queue<MatchManager.PendingOrder>[] pendingOrders = { new(), new(), new() };
    internal readonly MatchTickData tick = new();
    internal readonly RefusalLog refusals = new();
    internal DllMatchTitanAttributes titanData;

    internal Action<MatchManager.EMatchState>? onStateChanged;
    internal Action<EMatchCombatState>? onMatchModeChanged;
    internal Action? onTick;
    internal Action? onCardDeckUpdate;
    internal Action<MatchEntity>? onHideEntity;
    internal Action<uint, MatchEntity>? onDamage;
    internal Action<Vector3, float>? onAreaDamage;
    internal Action<MatchPlayer, string>? onMessage;
    internal Action<MatchEntity>? onEntityDie;
    internal Action<MatchEntityScene>? onEntitySceneCreated;
    internal Action<Vector2>? onDeploy;
    internal Action<MatchEntity, MatchSkillData>? onEntityShot;
    internal Action<MatchEntity>? onEntityHit;

    internal MatchManager.EMatchState matchState = MatchManager.EMatchState.Lobby;
    internal EMatchCombatState matchMode = EMatchCombatState.Normal;
    internal MatchResultData? lastMatchResult;
    internal Func<double>? localMatchClock;

    /// <summary>The registry of the current match, if one is shown.</summary>
    internal MatchGame? game;

    internal IMatchContentSource? contentSource;
    internal readonly PlainMatchContent plainContent = new();
    internal BattlefieldContent? battlefieldContent;
    internal string? lastBattlefieldSummary;

    /// <summary>The current game's.</summary>
    internal static MatchManagerState Current => GameState.Current.Match;
}
