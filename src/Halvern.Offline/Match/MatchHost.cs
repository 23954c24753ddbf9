using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Halvern.Offline.Match.Records;

using Halvern.Offline.Match.Reports;

namespace Halvern.Offline.Match;

/// <summary>
/// The library's match phase: the request, the running match on the library clock in fixed steps (at most
/// <see cref="MatchTables.MaxStepsPerTrigger"/> per trigger), the delivery of its reports inside AppTrigger only, the
/// result, and the way back to the lobby.
/// </summary>
public sealed class MatchHost : IDisposable
{
    private readonly OfflineLibrary library;
    private List<MatchReport> outbox = new();
    private List<MatchReport> batch = new();
    private readonly MatchReportPool reportPool = new();
    private MatchTables? tables;
    private MatchSetup? requested;
    private DateTimeOffset? requestedAt;
    private DateTimeOffset stepClock;
    private bool delivering;
    private ulong matchCount;

    internal MatchHost(OfflineLibrary library)
    {
        this.library = library;
        Delivery.Proxy = (next, previous) => Abi.ClientCallbacks.CallState(library.Callbacks.ProxyState, next, previous);
        Delivery.Inbound = (name, json) =>
        {
            if (!library.Callbacks.CallInbound(name, json))
            {
                library.ReportWarning($"inbound request \"{name}\" was not handled by the client");
            }
        };
    }

    internal MatchDelivery Delivery { get; } = new();

    /// <summary>The running or finished match; null between matches.</summary>
    public OfflineMatch? Current { get; private set; }

    /// <summary>The seed of the next match; null: the match id.</summary>
    public ulong? SeedOverride { get; set; }

    /// <summary>How long a ladder or training request waits on the library clock before its match starts (0: at the next trigger).</summary>
    public TimeSpan SearchHold { get; set; } = TimeSpan.Zero;

    /// <summary>The human's autopilot for the next match (the test entry): the computer's logic through the real commands.</summary>
    public bool Autopilot { get; set; }

    /// <summary>Reports delivered since the last reset, and their digest.</summary>
    public long StreamCount => Delivery.Count;

    public string StreamDigest => Delivery.Digest();

    /// <summary>The last finished match's result record.</summary>
    public MatchResultSummary? LastResult { get; private set; }

    public MatchTables Tables => tables ?? throw new InvalidOperationException("the match tables are read at AppStart");

    /// <summary>The tables read at start; null when they did not read.</summary>
    internal void Use(MatchTables? read) => tables = read;

    public void Dispose() => Delivery.Dispose();

    // ---- requests ----

    /// <summary>A ladder match ("PlayMatch") or a training match of a difficulty 0 to 2 with an optional hero.</summary>
    public bool Request(bool training, int difficulty, ulong hero)
    {
        if (tables is null || library.State != "lobby" || requested is not null || Current is not null)
        {
            library.Refuse(training ? "RequestTraining" : "PlayMatch", tables is null
                ? "the match tables did not load at start"
                : requested is not null || Current is not null ? "a match is already asked for or running" : $"the library is in state \"{library.State}\", not \"lobby\"");
            return false;
        }
        var t = tables;
        var player = library.Player;
        var rules = library.Rules;
        ulong matchId;
        if (player is not null)
        {
            // Match ids count up per player save.
            matchId = (ulong)(player.Stats.GetValueOrDefault("matchId") + 1);
            player.Stats["matchId"] = (long)matchId;
        }
        else
        {
            matchId = ++matchCount;
        }
        var deck = HumanDeck(player, out var deckHero);
        var league = player?.League is > 0 ? player.League : 101;
        var tier = rules is not null && rules.Leagues.TryGetValue(league, out var leagueRule) ? leagueRule.Tier : 1;
        var humanHero = hero != 0 && t.Cards.TryGetValue(hero, out var h) && h.Rarity == 4 ? hero : deckHero;
        // The tutorial league's two matches meet their own opponents, on easy, under the name "Ironhide".
        var tutorial = !training && tier == 0;
        var aiId = tutorial ? (player?.Stats.GetValueOrDefault("tutorialMatches") > 0 ? 41UL : 40UL) : 42UL;
        requested = new MatchSetup(
            matchId, SeedOverride ?? matchId, training,
            training ? Math.Clamp(difficulty, 0, 2) : t.LadderDifficultyByTier[Math.Clamp(tier, 0, t.LadderDifficultyByTier.Length - 1)],
            tier, league, player?.Name is { Length: > 0 } name ? name : "Player", player?.Medals ?? 0, (int)(player?.Level ?? 0),
            humanHero, deck, aiId, tutorial ? "Ironhide" : string.Empty);
        Proxy("requestmatch");
        return true;
    }

    /// <summary>The active deck's eight cards with their levels and its hero; the starting deck without a player.</summary>
    private (ulong Card, int Level)[] HumanDeck(State.PlayerState? player, out ulong hero)
    {
        var t = Tables;
        hero = t.StartingHero;
        if (player is not null && player.ActiveDeck < player.Decks.Count)
        {
            var slots = player.Decks[(int)player.ActiveDeck].Slots;
            var cards = new List<(ulong, int)>();
            for (var i = 0; i < slots.Length; i++)
            {
                if (slots[i] < player.Cards.Count && t.Cards.TryGetValue(player.Cards[(int)slots[i]].Entity, out var card))
                {
                    if (card.Rarity == 4)
                    {
                        hero = card.Id;
                    }
                    else
                    {
                        cards.Add((card.Id, (int)player.Cards[(int)slots[i]].Level));
                    }
                }
            }
            if (cards.Count == 8)
            {
                return cards.ToArray();
            }
        }
        return t.StartingDeck.Select(c => (c, 0)).ToArray();
    }

    /// <summary>Cancels a request (back to the lobby) or leaves a match (lost by knock-out).</summary>
    public bool Quit()
    {
        if (requested is not null && Current is null)
        {
            requested = null;
            requestedAt = null;
            Proxy("lobby");
            return true;
        }
        if (Current is { Ended: false } match)
        {
            match.Forfeit(OfflineMatch.Human);
            return true;
        }
        return false;
    }

    /// <summary>The result screen was left: the instance goes, the player state takes the result, then the lobby.</summary>
    public bool FinishResult()
    {
        if (Current is not { Ended: true } match)
        {
            library.Refuse("FinishMatchResult", "no match result is shown");
            return false;
        }
        var summary = Result(match);
        if (!ApplyResult(match, summary, "FinishMatchResult"))
        {
            // Not saved: the result stays on screen for another try rather than being lost.
            return false;
        }
        LastResult = summary;
        Current = null;
        outbox.Add(new HideInstanceReport(1));
        Proxy("lobby");
        return true;
    }

    /// <summary>
    /// The login ends (the login screen, an error, the end of the library): its match ends with it. A pending request
    /// and the reports not yet delivered are dropped; an ended league match pays its own player before the logout; a
    /// running league match stays open in that player's save and is settled as a loss at its next login.
    /// </summary>
    internal void EndSession()
    {
        var match = Current;
        requested = null;
        requestedAt = null;
        outbox.Clear();
        Current = null;
        LastResult = null;
        if (match is { Ended: true } && library.IsLoggedIn)
        {
            ApplyResult(match, Result(match), "the logout");
        }
    }

    private bool ApplyResult(OfflineMatch match, MatchResultSummary summary, string export)
    {
        if (library.Player is null)
        {
            // A match of no login (a test's phase hook) pays no one.
            return true;
        }
        var now = library.Clock;
        return library.Operate(export, false, (state, rules, _, _) =>
        {
            Meta.MatchResults.Apply(state, rules, summary, match.Setup.Training, now);
            if (state.OpenMatch?.MatchId == match.Setup.MatchId)
            {
                state.OpenMatch = null;
            }
            return true;
        });
    }

    /// <summary>
    /// A league match left open by a game that closed mid-match counts as left: lost by knock-out, with the medals of a
    /// loss, and a mail tells the player so.
    /// </summary>
    internal static void SettleLeftMatch(State.PlayerState state, Rules.GameRules rules, DateTimeOffset now)
    {
        if (state.OpenMatch is not { } open)
        {
            return;
        }
        state.OpenMatch = null;
        var lost = new MatchResultSummary(
            open.MatchId, OfflineMatch.Computer, 0, true,
            new[]
            {
                new MatchResultLine(state.Name, 0, true, 0, open.LossMedals, 0, 0),
                new MatchResultLine(string.Empty, 1, false, 3, 0, 0, 0),
            },
            new List<(string AssetId, ulong StaticId, uint Amount)>(), 0, 3);
        Meta.MatchResults.Apply(state, rules, lost, training: false, now);
        state.Mails.Insert(0, new State.MailState { Type = "BasicText", Body = Meta.MailBody.Message(LeftMatchMail) });
    }

    /// <summary>The text of the mail that tells a player a league match left by closing the game was lost.</summary>
    public const string LeftMatchMail = "mail_match_left";

    // ---- the frame ----

    internal void Trigger(DateTimeOffset now)
    {
        if (delivering || tables is null)
        {
            return;
        }
        if (requested is { } setup && Current is null)
        {
            // The search is held a while so the player can still cancel it.
            requestedAt ??= now;
            if (now - requestedAt.Value >= SearchHold)
            {
                requested = null;
                requestedAt = null;
                Start(setup, now);
            }
        }
        if (Current is { } match)
        {
            var step = TimeSpan.FromSeconds(tables.StepSeconds);
            for (var i = 0; i < tables.MaxStepsPerTrigger && now - stepClock >= step && !match.Ended; i++)
            {
                stepClock += step;
                match.Step();
                outbox.AddRange(match.Reports);
                match.Reports.Clear();
            }
            // A match ended between steps (given up) still reports its end.
            outbox.AddRange(match.Reports);
            match.Reports.Clear();
            if (match.Ended)
            {
                stepClock = now;
            }
        }
        Deliver();
    }

    private void Start(MatchSetup setup, DateTimeOffset now)
    {
        var t = Tables;
        var random = new MatchRandom(setup.Seed ^ 3);
        var decks = t.AiDecks.TryGetValue(setup.AiId, out var all) ? all : Array.Empty<AiDeck>();
        var eligible = decks.Where(d => d.League <= setup.League).ToList();
        if (eligible.Count == 0)
        {
            eligible = decks.Take(1).ToList();
        }
        var latest = eligible.Skip(Math.Max(0, eligible.Count - 2)).ToList();
        var deck = latest[random.Below(latest.Count)];
        var rule = t.Difficulties[setup.Difficulty];
        var humanPower = setup.HumanDeck.Average(c => t.Levels[Math.Clamp(c.Level, 0, 12), t.Cards[c.Card].Rarity]);
        var computerDeck = deck.Cards.Select(c => (c, Math.Clamp(ClosestLevel(t, t.Cards[c].Rarity, humanPower) + rule.LevelOffset, 0, 12))).ToArray();
        var computerLevel = Math.Clamp(setup.HumanLevel + rule.LevelOffset, 0, 12);
        var names = new[] { "Bram", "Cog", "Vesh", "Tor", "Quill", "Mar", "Osk", "Rusk" };
        var name = names[random.Below(names.Length)] + (10 + random.Below(90)).ToString(CultureInfo.InvariantCulture);
        var medals = (uint)Math.Max(0, (int)setup.HumanMedals + random.Below(101) - 50);
        var match = new OfflineMatch(t, setup with { ComputerName = setup.ComputerName.Length > 0 ? setup.ComputerName : name }) { ReportPool = reportPool };
        if (library.Rules is { } shared)
        {
            match.Formula = (value, multi, abs, level, rarity) => shared.GetFinalAttribute((float)value, (float)multi, (float)abs, level, (uint)rarity);
        }
        if (Autopilot)
        {
            var pilot = new ComputerOpponent(match, t, setup.Difficulty, OfflineMatch.Human, new MatchRandom(setup.Seed ^ 5))
            {
                PlayCommand = (slot, point) => match.QueuePlay(OfflineMatch.Human, slot, point),
                MoveCommand = point => match.QueueOrder(1, point, 0),
            };
            match.Autopilot = pilot;
        }
        var map = t.MapsByTier[Math.Clamp(setup.Tier, 0, t.MapsByTier.Length - 1)];
        Current = match;
        match.Create(map, deck.Hero, computerDeck, computerLevel, medals);
        outbox.AddRange(match.Reports);
        match.Reports.Clear();
        Proxy("match");
        stepClock = now;
        if (!setup.Training && library.Player is not null)
        {
            // Saved before the first step: closing the game from here on is leaving the match.
            var open = new State.OpenMatchState { MatchId = setup.MatchId, LossMedals = LossMedals(t, setup) };
            library.Operate("PlayMatch", false, (state, _, _, _) =>
            {
                state.OpenMatch = open;
                return true;
            });
        }
    }

    // The tutorial league moves no medals; a loss never takes a player below 0.
    private static int LossMedals(MatchTables t, MatchSetup s) => s.Tier == 0 ? 0 : Math.Max(t.Medals.Loss, -(int)s.HumanMedals);

    private static int ClosestLevel(MatchTables t, int rarity, double power)
    {
        var best = 0;
        for (var level = 0; level < t.Levels.GetLength(0); level++)
        {
            if (Math.Abs(t.Levels[level, rarity] - power) < Math.Abs(t.Levels[best, rarity] - power))
            {
                best = level;
            }
        }
        return best;
    }

    private void Proxy(string state)
    {
        outbox.Add(new ProxyReport(state, library.State));
        library.SetState(state);
    }

    private void Deliver()
    {
        if (outbox.Count == 0)
        {
            return;
        }
        delivering = true;
        try
        {
            // Reports queued while delivering (answers to commands made inside a callback) wait for the next trigger.
            (batch, outbox) = (outbox, batch);
            var startedIn = library.Session;
            foreach (var report in batch)
            {
                if (library.Session != startedIn)
                {
                    // The client ended the library (or its login) from inside a callback: the rest belongs to no one.
                    return;
                }
                try
                {
                    Delivery.Deliver(report);
                }
                catch (Exception failure)
                {
                    library.Fault("AppTrigger (match " + report.Kind + ")", failure);
                }
                reportPool.Return(report);
            }
        }
        finally
        {
            batch.Clear();
            delivering = false;
        }
    }

    // ---- look-ups from inside calls ----

    internal bool EntityAttributes(ulong id, out DllMatchEntityAttributes record)
    {
        record = default;
        if (Current?.Find(id) is not { } unit)
        {
            return false;
        }
        record = Delivery.Attributes(Current.Snapshot(unit));
        return true;
    }

    internal bool TitanAttributes(ulong id, ref DllMatchTitanAttributes record)
    {
        if (Current?.Find(id) is not { IsHero: true } hero)
        {
            return false;
        }
        record.state = (uint)hero.OrderState;
        record.targetId = hero.OrderTarget?.Id ?? 0;
        record.targetPosX = hero.OrderPoint.X;
        record.targetPosY = hero.OrderPoint.Y;
        return true;
    }

    internal bool CardData(byte slot, out DllCardData record)
    {
        record = default;
        if (Current is not { } match || slot > 4 || match.HandCard(OfflineMatch.Human, slot) is not { } card)
        {
            return false;
        }
        var t = Tables;
        var obj = card.MatchObj != 0 ? t.Objects[card.MatchObj] : null;
        var skill = obj is not null && obj.MainSkill != 0 && t.Skills.TryGetValue(obj.MainSkill, out var s) ? s : null;
        var effect = card.MatchEffect != 0 && t.Skills.TryGetValue(card.MatchEffect, out var e) ? e : null;
        var radius = skill is { IsArea: true } ? skill.AreaRadius : obj is null && effect is { IsArea: true } ? effect.AreaRadius : obj?.ViewDistance ?? 0;
        var buff = effect is not null && effect.DamageBuff != 0 && t.Buffs.TryGetValue(effect.DamageBuff, out var b) ? b : null;
        record = new DllCardData
        {
            assetId = Delivery.Text(card.AssetId),
            staticId = card.Id,
            commandPoints = (uint)card.Cost,
            level = (uint)match.Hands[OfflineMatch.Human][slot].Level,
            rarity = (uint)card.Rarity,
            lifeTime = obj is { MaxLifeTime: > 0 } ? obj.MaxLifeTime : 0,
            colVolume = obj?.CollVolume ?? 0,
            effectRadius = radius,
            effectMode = buff is { Beneficial: true } ? 1u : 0u,
        };
        return true;
    }

    internal bool PlayCard(byte slot, float x, float z)
    {
        if (!float.IsFinite(x) || !float.IsFinite(z) || !MatchGrid.OnGrid(new Vector2(x, z)))
        {
            library.Refuse("MatchPlayCard", $"the point ({x}, {z}) lies off the field");
            return false;
        }
        return Current is { } match && match.QueuePlay(OfflineMatch.Human, slot, new Vector2(x, z));
    }

    internal bool SpawnGrid(byte slot, Span<byte> cells, Span<byte> areas)
    {
        if (Current is not { } match || cells.Length < MatchGrid.Cells || areas.Length < MatchGrid.Areas)
        {
            return false;
        }
        var card = match.HandCard(OfflineMatch.Human, slot);
        MatchGrid.Allowed(match, OfflineMatch.Human, card, cells);
        MatchGrid.OpenAreas(match, OfflineMatch.Human, card, areas);
        return card is not null;
    }

    internal bool ResultData(out DllMatchResultData record)
    {
        record = default;
        record.winnerTeamId = OfflineMatch.NoWinner;
        var summary = Current is { Ended: true } match ? Result(match) : LastResult;
        if (summary is null)
        {
            return false;
        }
        record.numPlayers = 2;
        for (var i = 0; i < 2; i++)
        {
            var line = summary.Players[i];
            record.players[i] = new DllMatchResultPlayer
            {
                name = Delivery.Text(line.Name), teamId = line.Team, isHuman = line.Human ? 1u : 0u, towers = (uint)line.Towers,
                medals = line.Medals, titanId = line.HeroCard, bonusMedals = line.BonusMedals,
            };
        }
        record.numRewards = (uint)Math.Min(2, summary.Rewards.Count);
        for (var i = 0; i < record.numRewards; i++)
        {
            record.rewards[i] = new DllMatchResultReward { assetId = Delivery.Text(summary.Rewards[i].AssetId), staticId = summary.Rewards[i].StaticId, amount = summary.Rewards[i].Amount };
        }
        record.winnerTeamId = summary.Winner;
        record.time = summary.Time;
        record.koWin = summary.KnockOut ? 1u : 0u;
        record.matchId = summary.MatchId;
        return true;
    }

    internal bool Chat(string? text)
    {
        if (Current is not { InCombat: true } match || string.IsNullOrEmpty(text))
        {
            return false;
        }
        match.Chat(OfflineMatch.Human, text);
        return true;
    }

    /// <summary>"MatchRPC": a hero order, answered exactly once at the next step (refused ones at once).</summary>
    internal void Order(string? json)
    {
        uint rpc = 0;
        var point = Vector2.Zero;
        ulong target = 0;
        try
        {
            using var doc = JsonDocument.Parse(json ?? "{}");
            var root = doc.RootElement;
            rpc = root.TryGetProperty("rpc", out var r) && r.TryGetUInt32(out var rv) ? rv : 0;
            point = new Vector2(root.TryGetProperty("posx", out var x) ? x.GetSingle() : 0, root.TryGetProperty("posy", out var y) ? y.GetSingle() : 0);
            target = root.TryGetProperty("id", out var id) && id.TryGetUInt64(out var iv) ? iv : 0;
        }
        catch (Exception failure) when (failure is JsonException or FormatException or InvalidOperationException)
        {
            library.Refuse("MatchRPC", "unreadable order: " + failure.Message);
        }
        if (Current is not { } match || !match.QueueOrder(rpc, point, target))
        {
            outbox.Add(new RpcResultReport(rpc, 0));
        }
    }

    /// <summary>"RequestTraining": {"diff": 0 to 2, "hero": optional hero card}; false when refused.</summary>
    internal bool Training(string? json)
    {
        var difficulty = 0;
        ulong hero = 0;
        try
        {
            using var doc = JsonDocument.Parse(string.IsNullOrEmpty(json) ? "{}" : json);
            difficulty = doc.RootElement.TryGetProperty("diff", out var d) && d.TryGetInt32(out var dv) ? dv : 0;
            hero = doc.RootElement.TryGetProperty("hero", out var h) && h.TryGetUInt64(out var hv) ? hv : 0;
        }
        catch (JsonException failure)
        {
            library.Refuse("RequestTraining", "unreadable request: " + failure.Message);
            return false;
        }
        return Request(training: true, difficulty, hero);
    }

    private MatchResultSummary Result(OfflineMatch match)
    {
        var s = match.Setup;
        var t = match.Tables;
        var winner = match.WinnerTeam;
        var rewards = new List<(string AssetId, ulong StaticId, uint Amount)>();
        int medals = 0, bonus = 0;
        if (!s.Training)
        {
            var gold = t.GoldWinByTier[Math.Clamp(s.Tier, 0, t.GoldWinByTier.Length - 1)];
            var tutorial = s.Tier == 0;
            if (winner == OfflineMatch.Human)
            {
                // The tutorial league moves no medals.
                medals = tutorial ? 0 : t.Medals.Win;
                bonus = tutorial ? 0 : t.Medals.BonusPerStar * match.Stars[OfflineMatch.Human];
                rewards.Add(("gold", 51, (uint)gold));
                if (library.Player is { } player && library.Rules is { } rules && Meta.MatchResults.NextWinChest(player, rules) is var chest and not 0)
                {
                    rewards.Add((rules.Chests[chest].AssetId, chest, 1));
                }
            }
            else if (winner == OfflineMatch.NoWinner)
            {
                rewards.Add(("gold", 51, (uint)(gold / 2)));
            }
            else
            {
                medals = LossMedals(t, s);
            }
        }
        var humanHero = s.HumanHero;
        var computerHero = match.Hero(OfflineMatch.Computer)?.CardId ?? 0;
        return new MatchResultSummary(
            s.MatchId, winner, match.CombatTime, match.KnockOut,
            new[]
            {
                new MatchResultLine(s.HumanName, 0, true, 3 - match.Stars[OfflineMatch.Computer], medals, humanHero, bonus),
                new MatchResultLine(s.ComputerName, 1, false, 3 - match.Stars[OfflineMatch.Human], 0, computerHero, 0),
            },
            rewards,
            match.Stars[OfflineMatch.Human],
            match.Stars[OfflineMatch.Computer]);
    }
}
