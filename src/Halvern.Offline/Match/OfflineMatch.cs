using System.Numerics;

namespace Halvern.Offline.Match;

/// <summary>
/// One simulated match against the computer, in fixed logic steps. Plays and orders are queued and applied at the next
/// step; every report is queued in the order it arose and leaves only when the host delivers it.
/// </summary>
public sealed class OfflineMatch
{
    public const int Human = 0;
    public const int Computer = 1;
    public const uint NoWinner = 255;

    private readonly MatchTables t;
    private readonly List<MatchUnit> units = new();
    private readonly List<MatchShot> shots = new();
    private readonly List<PendingSpell> spells = new();
    private readonly List<(int Side, int Slot, Vector2 Point)> plays = new();
    private readonly List<(uint Rpc, Vector2 Point, ulong Target)> orders = new();
    private readonly List<(ulong Id, double At)> hides = new();
    private readonly MatchRandom humanShuffle;
    private readonly MatchRandom computerShuffle;
    private ulong nextId = 1;
    private string modeName = "Normal";
    private string stateName = "Counter";
    private bool overtime;
    private bool boost;
    private bool heroDied;

    public OfflineMatch(MatchTables tables, MatchSetup setup)
    {
        t = tables;
        Setup = setup;
        humanShuffle = new MatchRandom(setup.Seed ^ 1);
        computerShuffle = new MatchRandom(setup.Seed ^ 2);
        Decisions = new MatchRandom(setup.Seed ^ 3);
        Energy = new[] { t.EnergyStart, t.EnergyStart };
        Hands = new[] { new List<(ulong Card, int Level)>(), new List<(ulong Card, int Level)>() };
        Opponent = new ComputerOpponent(this, tables, setup.Difficulty);
        if (IsTutorialMatch)
        {
            // The tutorial league's opponents teach: their hero stays at its post and they play no spells.
            Opponent.PassiveHero = true;
            Opponent.NoSpells = true;
        }
    }

    /// <summary>One of the tutorial league's matches (a ladder match of tier 0).</summary>
    public bool IsTutorialMatch => !Setup.Training && Setup.Tier == 0;

    public MatchSetup Setup { get; }

    /// <summary>The attribute formula shared with the card screens; the tables' own level table until it is set.</summary>
    public Func<double, double, double, int, int, double>? Formula { get; set; }

    public MatchTables Tables => t;

    public MatchRandom Decisions { get; }

    public ComputerOpponent Opponent { get; }

    /// <summary>Whether the computer opponent plays (rule tests switch it off to set the field by hand).</summary>
    public bool ComputerPlays { get; set; } = true;

    /// <summary>The human's autopilot: the computer's own logic playing the human side (test entry).</summary>
    public ComputerOpponent? Autopilot { get; set; }

    public List<MatchReport> Reports { get; } = new();

    public IReadOnlyList<MatchUnit> Units => units;

    public double MainTime { get; private set; }

    public int Steps { get; private set; }

    public bool InCombat => stateName == "Combat";

    public bool Ended { get; private set; }

    public double CombatTime => Math.Max(0, MainTime - t.CountdownSeconds);

    public double[] Energy { get; }

    /// <summary>Per side: slots 0–3 the hand, 4 the next card, then the queue.</summary>
    public List<(ulong Card, int Level)>[] Hands { get; }

    public int[] Stars { get; } = new int[2];

    public uint WinnerTeam { get; private set; } = NoWinner;

    public bool KnockOut { get; private set; }

    public double MatchTime => stateName switch
    {
        "Counter" => Math.Max(0, t.CountdownSeconds - MainTime),
        "Combat" when overtime => Math.Max(0, t.RegulationSeconds + t.OvertimeSeconds - CombatTime),
        "Combat" => Math.Max(0, t.RegulationSeconds - CombatTime),
        _ => 0,
    };

    public string ModeName => modeName;

    public string StateName => stateName;

    public MatchUnit? Hero(int side) => units.FirstOrDefault(u => u.Side == side && u.IsHero);

    public MatchUnit? Find(ulong id) => units.FirstOrDefault(u => u.Id == id);

    public Vector2 TeamPoint(int side, string name) => t.TeamPoints.TryGetValue((side == Human, name), out var p) ? p : Vector2.Zero;

    // ---- creation ----

    /// <summary>The creation flush: instance, players, heroes, towers and springs, the mode and the hand.</summary>
    public void Create(ulong mapId, ulong computerHero, (ulong Card, int Level)[] computerDeck, int computerLevel, uint computerMedals)
    {
        Queue(new MatchReport { Kind = MatchReportKind.ShowInstance, Id = 1, U0 = mapId, U1 = Setup.League });
        var humanDeck = Setup.HumanDeck.ToList();
        humanShuffle.Shuffle(humanDeck);
        Hands[Human].AddRange(humanDeck);
        var compDeck = computerDeck.ToList();
        computerShuffle.Shuffle(compDeck);
        Hands[Computer].AddRange(compDeck);
        Queue(new MatchReport { Kind = MatchReportKind.AddPlayer, Id = 1, A = Setup.HumanName, U0 = 0, V0 = 0, U1 = 1, V1 = 1, V2 = Setup.HumanMedals, U2 = Setup.League, Other = 4294967295 });
        Queue(new MatchReport { Kind = MatchReportKind.AddPlayer, Id = 2, A = Setup.ComputerName, U0 = 1, V0 = 1, U1 = 2, V1 = 0, V2 = computerMedals, U2 = Setup.League, Other = Setup.AiId });
        SpawnHero(Human, Setup.HumanHero, Setup.HumanLevel);
        SpawnHero(Computer, computerHero, computerLevel);
        foreach (var side in new[] { Human, Computer })
        {
            var level = side == Human ? Setup.HumanLevel : computerLevel;
            foreach (var (human, staticId, position) in t.ArenaEntities.Where(e => e.Human == (side == Human)).OrderBy(e => t.Objects[e.StaticId].IsTower ? 0 : 1))
            {
                Spawn(side, staticId, position, level, 0, 0, lockSeconds: 0);
            }
        }
        Queue(new MatchReport { Kind = MatchReportKind.Callback, A = "MatchCombatMode", B = "Normal" });
        Queue(new MatchReport { Kind = MatchReportKind.Callback, A = "MatchPlayer", B = "CardDeckUpdate" });
        Queue(new MatchReport { Kind = MatchReportKind.Callback, A = "MatchState", B = "Counter" });
        FlushTick();
    }

    private void SpawnHero(int side, ulong heroCard, int level)
    {
        var card = t.Cards[heroCard];
        var unit = Spawn(side, card.MatchObj, TeamPoint(side, "hero"), level, 4, heroCard, lockSeconds: 0);
        unit.IdleAnchor = unit.Position;
    }

    public MatchUnit Spawn(int side, ulong staticId, Vector2 position, int level, int rarity, ulong cardId, double? lockSeconds = null)
    {
        var def = t.Objects[staticId];
        var skill = def.MainSkill != 0 && t.Skills.TryGetValue(def.MainSkill, out var s) ? s : null;
        var unit = new MatchUnit
        {
            Id = nextId++,
            Side = side,
            Def = def,
            Skill = skill,
            Level = level,
            Rarity = rarity,
            CardId = cardId,
            BornAt = MainTime,
            LockUntil = MainTime + (lockSeconds ?? def.SpawnLockTime),
            DiesAt = def.MaxLifeTime > 0 ? MainTime + def.MaxLifeTime : double.PositiveInfinity,
        };
        unit.Position = ClampField(position);
        unit.Direction = side == Human ? new Vector2(0, -1) : new Vector2(0, 1);
        unit.MaxHealth = MatchAttributeFormula.Whole(Scaled(def.Health, def.LevelRows, 0, level, rarity));
        unit.Health = unit.MaxHealth;
        unit.BaseDamage = skill is null ? 0 : Scaled(skill.Damage, def.LevelRows, 5, level, rarity);
        unit.DeathDamage = def.DeathEffect != 0 && t.Skills.TryGetValue(def.DeathEffect, out var death) ? Scaled(death.Damage, def.LevelRows, 15, level, rarity) : 0;
        unit.NextSpawn = unit.LockUntil + def.FactoryTick;
        foreach (var carried in def.CarriedBuffs)
        {
            if (t.Buffs.TryGetValue(carried, out var buff))
            {
                unit.Buffs.Add(new ActiveBuff { Def = buff, Level = level, Rarity = rarity, Start = MainTime, End = double.PositiveInfinity, Carried = true });
            }
        }
        unit.ReportedPosition = unit.Position;
        unit.ReportedDirection = unit.Direction;
        units.Add(unit);
        Queue(new MatchReport
        {
            Kind = MatchReportKind.ShowEntity,
            Id = unit.Id,
            A = def.AssetId,
            U0 = staticId,
            U1 = (ulong)side,
            V0 = (uint)level,
            R = def.ViewVolume,
            T0 = unit.BornAt,
            T1 = def.MaxLifeTime,
            T2 = unit.LockUntil - unit.BornAt,
            V1 = def.Targetable ? 1u : 0u,
            X = unit.Position.X,
            Y = unit.Position.Y,
            DX = unit.Direction.X,
            DY = unit.Direction.Y,
        });
        return unit;
    }

    private double Scaled(double value, LevelRow[] rows, int attribute, int level, int rarity)
    {
        foreach (var row in rows)
        {
            if (row.Attribute == attribute)
            {
                return Final(value, row.Modificator, row.Absolute, level, rarity);
            }
        }
        return value;
    }

    // ---- commands (queued; applied at the next step) ----

    public CardDef? HandCard(int side, int slot) => slot >= 0 && slot < Hands[side].Count && slot <= 4 && t.Cards.TryGetValue(Hands[side][slot].Card, out var c) ? c : null;

    /// <summary>Checks a play against the rules now; an accepted one is applied at the next step.</summary>
    public bool QueuePlay(int side, int slot, Vector2 point)
    {
        if (!CanPlay(side, slot, point))
        {
            return false;
        }
        plays.Add((side, slot, point));
        return true;
    }

    public bool CanPlay(int side, int slot, Vector2 point)
    {
        // A point off the field (or not a number) would be clamped onto an edge cell and spawn there.
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !MatchGrid.OnGrid(point))
        {
            return false;
        }
        if (!InCombat || Ended || slot < 0 || slot > 3 || HandCard(side, slot) is not { } card || Energy[side] < card.Cost)
        {
            return false;
        }
        if (plays.Any(p => p.Side == side && p.Slot == slot))
        {
            return false;
        }
        if (card.MatchObj == 0 || t.Objects[card.MatchObj].TargetType == 5)
        {
            return MatchGrid.OnGrid(point);
        }
        var cells = MatchGrid.Allowed(this, side, card);
        var size = MatchGrid.OddSquare(t.Objects[card.MatchObj].CollVolume);
        var (col, row) = MatchGrid.Cell(point);
        for (var dr = -(size / 2); dr <= size / 2; dr++)
        {
            for (var dc = -(size / 2); dc <= size / 2; dc++)
            {
                var c = col + dc;
                var r = row + dr;
                if (c < 0 || c >= MatchGrid.Columns || r < 0 || r >= MatchGrid.Rows || cells[c + MatchGrid.Columns * r] == 0)
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>A hero order of the human: checked now, applied at the next step.</summary>
    public bool QueueOrder(uint rpc, Vector2 point, ulong target)
    {
        var hero = Hero(Human);
        if (!InCombat || Ended || hero is null || hero.Dead)
        {
            return false;
        }
        if (rpc == 2 && (Find(target) is not { } victim || victim.Side == Human || !victim.Targetable || hero.Skill is null || !hero.Skill.Targets.Contains(victim.Def.TargetType)))
        {
            return false;
        }
        if (rpc != 1 && rpc != 2)
        {
            return false;
        }
        orders.Add((rpc, point, target));
        return true;
    }

    public void Chat(int side, string text) => Queue(new MatchReport { Kind = MatchReportKind.Chat, Id = side == Human ? 1u : 2u, A = text });

    /// <summary>The player leaves: a loss by knock-out.</summary>
    public void Forfeit(int side)
    {
        if (Ended)
        {
            return;
        }
        var other = 1 - side;
        Stars[other] = 3;
        End((uint)other, ko: true);
    }

    // ---- one step ----

    public void Step()
    {
        if (Ended)
        {
            return;
        }
        Steps++;
        MainTime = Math.Round(Steps * t.StepSeconds, 6);
        PhaseClock();
        if (Ended)
        {
            FlushTick();
            return;
        }
        if (InCombat)
        {
            var rate = t.EnergyPerSecond[overtime ? 2 : boost ? 1 : 0];
            for (var side = 0; side < 2; side++)
            {
                Energy[side] = Math.Min(t.EnergyMax, Energy[side] + rate * t.StepSeconds);
            }
            if (ComputerPlays)
            {
                Opponent.Think();
            }
            Autopilot?.Think();
            ApplyCommands();
            Lifecycle();
            foreach (var unit in units.ToArray())
            {
                Act(unit);
            }
            ResolveShots();
            ResolveSpells();
            Auras();
            BuffTicks();
            Deaths();
            Push();
        }
        FlushHides();
        FlushTick();
    }

    private void PhaseClock()
    {
        if (stateName == "Counter")
        {
            if (MainTime >= t.CountdownSeconds - 1e-9)
            {
                stateName = "Combat";
                Queue(new MatchReport { Kind = MatchReportKind.Callback, A = "MatchState", B = "Combat" });
                Queue(new MatchReport { Kind = MatchReportKind.PlayerOrders, Id = 1 });
                Chat(Computer, t.Chat.Start);
            }
            return;
        }
        if (!InCombat)
        {
            return;
        }
        var combat = CombatTime;
        if (heroDied)
        {
            var winner = Stars[Human] == Stars[Computer] ? NoWinner : Stars[Human] > Stars[Computer] ? 0u : 1u;
            End(winner, ko: winner != NoWinner);
            return;
        }
        if (overtime && Stars[Human] != Stars[Computer])
        {
            End(Stars[Human] > Stars[Computer] ? 0u : 1u, ko: false);
            return;
        }
        if (!boost && combat >= t.RegulationSeconds - t.BoostAtRemaining - 1e-9)
        {
            boost = true;
            SetMode("Boost");
        }
        if (!overtime && combat >= t.RegulationSeconds - 1e-9)
        {
            if (Stars[Human] != Stars[Computer])
            {
                End(Stars[Human] > Stars[Computer] ? 0u : 1u, ko: false);
                return;
            }
            overtime = true;
            SetMode("Overtime");
            return;
        }
        if (overtime && combat >= t.RegulationSeconds + t.OvertimeSeconds - 1e-9)
        {
            End(NoWinner, ko: false);
        }
    }

    private void SetMode(string mode)
    {
        modeName = mode;
        Queue(new MatchReport { Kind = MatchReportKind.Callback, A = "MatchCombatMode", B = mode });
    }

    private void End(uint winner, bool ko)
    {
        Ended = true;
        WinnerTeam = winner;
        KnockOut = ko && winner != NoWinner;
        stateName = "Result";
        if (winner == Human)
        {
            Chat(Computer, t.Chat.Win);
        }
        Queue(new MatchReport { Kind = MatchReportKind.Callback, A = "MatchState", B = "Result" });
    }

    private void FlushTick() => Queue(new MatchReport
    {
        Kind = MatchReportKind.Tick,
        X = (float)Energy[Human],
        T0 = MainTime,
        T1 = MatchTime,
        A = stateName,
        B = modeName,
    });

    private void ApplyCommands()
    {
        foreach (var (side, slot, point) in plays)
        {
            Play(side, slot, point);
        }
        plays.Clear();
        var hero = Hero(Human);
        foreach (var (rpc, point, target) in orders)
        {
            var done = false;
            if (hero is { Dead: false })
            {
                if (rpc == 1)
                {
                    hero.OrderState = 1;
                    hero.OrderPoint = ClampField(point);
                    hero.OrderTarget = null;
                    done = true;
                }
                else if (Find(target) is { Dead: false } victim)
                {
                    hero.OrderState = 2;
                    hero.OrderTarget = victim;
                    done = true;
                }
            }
            Queue(new MatchReport { Kind = MatchReportKind.RpcResult, V0 = rpc, V1 = done ? 1u : 0u });
            if (hero is not null)
            {
                hero.AttributesChanged = true;
            }
        }
        orders.Clear();
    }

    /// <summary>Applies a card play: energy, hand rotation, then what the card makes.</summary>
    public void Play(int side, int slot, Vector2 point)
    {
        if (HandCard(side, slot) is not { } card || Energy[side] < card.Cost)
        {
            return;
        }
        var level = Hands[side][slot].Level;
        Energy[side] -= card.Cost;
        var hand = Hands[side];
        var played = hand[slot];
        if (hand.Count > 4)
        {
            hand[slot] = hand[4];
            hand.RemoveAt(4);
            hand.Add(played);
        }
        if (side == Human)
        {
            Queue(new MatchReport { Kind = MatchReportKind.Callback, A = "MatchPlayer", B = "CardDeckUpdate" });
        }
        if (card.MatchObj != 0)
        {
            var obj = t.Objects[card.MatchObj];
            if (obj.TargetType == 5)
            {
                Spawn(side, card.MatchObj, point, level, card.Rarity, card.Id);
                if (card.MatchEffect != 0 && t.Skills.TryGetValue(card.MatchEffect, out var effect))
                {
                    AreaHit(side, null, effect, point, Scaled(effect.Damage, effect.LevelRows, 0, level, card.Rarity), spell: true, level, card.Rarity);
                }
                return;
            }
            var count = Math.Max(1, card.ObjectCount);
            var formation = (side == Human ? t.HumanFormations : t.ComputerFormations)[Math.Min(count, t.HumanFormations.Length) - 1];
            for (var i = 0; i < count; i++)
            {
                var offset = i < formation.Length ? formation[i] * obj.CollVolume * 2 : Vector2.Zero;
                Spawn(side, card.MatchObj, point + offset, level, card.Rarity, card.Id);
            }
            return;
        }
        if (card.MatchEffect == 0 || !t.Skills.TryGetValue(card.MatchEffect, out var spell))
        {
            return;
        }
        var launch = TeamPoint(side, "base");
        launch = side == Human ? new Vector2(0, 19) : new Vector2(0, -19);
        var actions = new List<(float X, float Y, double Start, double End)>();
        var speed = Math.Max(0.1, card.DeploySpeed);
        if (card.Behaviour == "SingleLine" && card.LinePoints > 1)
        {
            var spacing = card.LineLength / (card.LinePoints - 1);
            var forward = side == Human ? -1f : 1f;
            for (var i = 0; i < card.LinePoints; i++)
            {
                var p = new Vector2(point.X, point.Y + forward * (float)(spacing * i));
                var start = MainTime + Vector2.Distance(p, launch) / speed;
                actions.Add((p.X, p.Y, start, start + spacing / speed));
            }
        }
        else
        {
            var start = MainTime + Vector2.Distance(point, launch) / speed;
            actions.Add((point.X, point.Y, start, start));
        }
        var id = nextId++;
        var damage = Scaled(spell.Damage, spell.LevelRows, 0, level, card.Rarity);
        spells.Add(new PendingSpell(id, side, spell, damage, level, card.Rarity, actions.Select(a => (new Vector2(a.X, a.Y), a.End)).ToList()));
        Queue(new MatchReport
        {
            Kind = MatchReportKind.ShowDeployment,
            Id = id,
            A = card.AssetId,
            U0 = (ulong)side,
            R = spell.AreaRadius,
            T0 = actions[0].Start,
            B = card.Behaviour,
            C = card.DeployAssetId,
            X = point.X,
            Y = point.Y,
            Payload = actions.ToArray(),
        });
        hides.Add((id, actions.Max(a => a.End) + 0.5));
    }

    private void Lifecycle()
    {
        foreach (var unit in units.ToArray())
        {
            if (unit.Dead)
            {
                continue;
            }
            if (MainTime >= unit.DiesAt)
            {
                unit.Health = 0;
                continue;
            }
            if (unit.Def.IsFactory && MainTime >= unit.LockUntil && MainTime >= unit.NextSpawn)
            {
                unit.NextSpawn = MainTime + unit.Def.FactoryTick;
                var rarity = unit.Def.FactoryOverridesRarity ? unit.Def.FactoryRarity : unit.Rarity;
                for (var i = 0; i < unit.Def.FactoryCount; i++)
                {
                    var front = unit.Position + unit.Direction * (unit.Def.CollVolume + 0.5f) + new Vector2((i - (unit.Def.FactoryCount - 1) / 2f) * 0.6f, 0);
                    Spawn(unit.Side, unit.Def.FactoryObj, front, unit.Level + unit.Def.FactoryLevelOffset, rarity, 0);
                }
            }
        }
    }

    // ---- acting ----

    private bool Candidate(MatchUnit attacker, MatchUnit target, SkillDef skill) =>
        !target.Dead && target.Side != attacker.Side && target.Targetable && skill.Targets.Contains(target.Def.TargetType)
        && Vector2.Distance(attacker.Position, target.Position) > skill.MinRange;

    private void Act(MatchUnit unit)
    {
        if (unit.Dead || MainTime < unit.LockUntil || unit.Skill is null && !unit.Def.IsMobile)
        {
            return;
        }
        if (unit.Stunned)
        {
            return;
        }
        var skill = unit.Skill;
        MatchUnit? target = null;
        Vector2? walkTo = null;
        if (unit.IsHero && unit.OrderState == 1)
        {
            walkTo = unit.OrderPoint;
            if (Vector2.Distance(unit.Position, unit.OrderPoint) < 0.05f)
            {
                unit.OrderState = 0;
                unit.IdleAnchor = unit.Position;
                unit.AttributesChanged = true;
                walkTo = null;
            }
        }
        else if (unit.IsHero && unit.OrderState == 2)
        {
            if (unit.OrderTarget is { Dead: false } victim)
            {
                target = victim;
            }
            else
            {
                unit.OrderState = 0;
                unit.OrderTarget = null;
                unit.IdleAnchor = unit.Position;
                unit.AttributesChanged = true;
            }
        }
        if (target is null && walkTo is null && skill is not null)
        {
            target = ChooseTarget(unit, skill);
            if (unit.IsHero && target is not null && Vector2.Distance(target.Position, unit.IdleAnchor) > unit.Def.ViewDistance + t.LeashDistance)
            {
                target = null;
            }
        }
        SetTarget(unit, target);
        if (target is not null && skill is not null)
        {
            var reach = skill.MaxRange + target.Def.ViewVolume;
            var distance = Vector2.Distance(unit.Position, target.Position);
            if (distance <= reach + 1e-4f)
            {
                Face(unit, target.Position);
                if (MainTime >= unit.NextAttack - 1e-9)
                {
                    StartAttack(unit, target, skill);
                }
                return;
            }
            if (unit.Def.IsMobile)
            {
                Walk(unit, target.Position, distance - reach);
            }
            return;
        }
        if (!unit.Def.IsMobile)
        {
            return;
        }
        if (walkTo is { } point)
        {
            Walk(unit, point, Vector2.Distance(unit.Position, point));
            return;
        }
        if (unit.IsHero)
        {
            if (Vector2.Distance(unit.Position, unit.IdleAnchor) > 0.05f)
            {
                Walk(unit, unit.IdleAnchor, Vector2.Distance(unit.Position, unit.IdleAnchor));
            }
            return;
        }
        if (Objective(unit) is { } objective)
        {
            Walk(unit, objective.Position, Vector2.Distance(unit.Position, objective.Position) - (skill?.MaxRange ?? 0) - objective.Def.ViewVolume);
        }
    }

    private MatchUnit? ChooseTarget(MatchUnit unit, SkillDef skill)
    {
        if (unit.Target is { } current && Candidate(unit, current, skill)
            && Vector2.Distance(unit.Position, current.Position) <= unit.Def.ViewDistance + current.Def.ViewVolume + t.RetargetMargin)
        {
            return current;
        }
        MatchUnit? best = null;
        var bestDistance = float.MaxValue;
        foreach (var other in units)
        {
            if (!Candidate(unit, other, skill))
            {
                continue;
            }
            var distance = Vector2.Distance(unit.Position, other.Position);
            if (distance <= unit.Def.ViewDistance + other.Def.ViewVolume && distance < bestDistance)
            {
                best = other;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>The nearest standing enemy side tower on the unit's side of the field, else the enemy hero.</summary>
    private MatchUnit? Objective(MatchUnit unit)
    {
        var enemy = 1 - unit.Side;
        var lane = unit.Position.X < 0 ? -1 : 1;
        MatchUnit? best = null;
        var bestDistance = float.MaxValue;
        foreach (var other in units)
        {
            if (other.Side == enemy && other.IsTower && !other.Dead && Math.Sign(other.Position.X) == lane)
            {
                var distance = Vector2.Distance(unit.Position, other.Position);
                if (distance < bestDistance)
                {
                    best = other;
                    bestDistance = distance;
                }
            }
        }
        if (best is null)
        {
            foreach (var other in units)
            {
                if (other.Side == enemy && other.IsTower && !other.Dead)
                {
                    var distance = Vector2.Distance(unit.Position, other.Position);
                    if (distance < bestDistance)
                    {
                        best = other;
                        bestDistance = distance;
                    }
                }
            }
        }
        return best ?? (Hero(enemy) is { Dead: false } hero ? hero : null);
    }

    private void Walk(MatchUnit unit, Vector2 towards, float maxDistance)
    {
        var step = (float)(unit.Speed * t.StepSeconds);
        if (maxDistance <= 0 || step <= 0)
        {
            return;
        }
        var delta = towards - unit.Position;
        var length = delta.Length();
        if (length < 1e-5f)
        {
            return;
        }
        var direction = delta / length;
        unit.Position = ClampField(unit.Position + direction * Math.Min(step, maxDistance));
        unit.Direction = direction;
    }

    private static void Face(MatchUnit unit, Vector2 point)
    {
        var delta = point - unit.Position;
        if (delta.LengthSquared() > 1e-8f)
        {
            unit.Direction = Vector2.Normalize(delta);
        }
    }

    private void SetTarget(MatchUnit unit, MatchUnit? target)
    {
        if (!ReferenceEquals(unit.Target, target))
        {
            // A unit that loses its target before the shot starts cancels the shot.
            foreach (var shot in shots)
            {
                if (ReferenceEquals(shot.Source, unit) && !shot.Started)
                {
                    shot.Cancelled = true;
                }
            }
        }
        unit.Target = target;
        var id = target?.Id ?? 0;
        if (unit.ReportedTarget != id)
        {
            unit.ReportedTarget = id;
            Queue(new MatchReport { Kind = MatchReportKind.TargetEntity, Id = unit.Id, Other = id, Slot = 0, T0 = MainTime });
        }
    }

    private void StartAttack(MatchUnit unit, MatchUnit target, SkillDef skill)
    {
        var damage = unit.BaseDamage * unit.Factor(5);
        var salves = Math.Max(1, skill.Salves);
        for (var k = 1; k <= salves; k++)
        {
            var start = MainTime + skill.BulletOffset + (k - 1) * skill.SalveIntervalMs / 1000.0;
            var distance = Vector2.Distance(unit.Position, target.Position);
            shots.Add(new MatchShot
            {
                Source = unit,
                Skill = skill,
                Target = target,
                Destination = target.Position,
                Start = start,
                Land = start + (skill.Speed > 0 ? distance * 1000.0 / skill.Speed : 0),
                Salve = k,
                Damage = damage,
            });
        }
        unit.NextAttack = MainTime + skill.BulletOffset + skill.CoolDownMs / 1000.0 * unit.Factor(7);
    }

    private void ResolveShots()
    {
        for (var i = 0; i < shots.Count; i++)
        {
            var shot = shots[i];
            if (shot.Cancelled)
            {
                continue;
            }
            if (!shot.Started && MainTime >= shot.Start - 1e-9)
            {
                if (shot.Source.Dead || shot.Target is null || shot.Target.Dead)
                {
                    shot.Cancelled = true;
                    continue;
                }
                shot.Started = true;
                shot.Destination = shot.Target.Position;
                Queue(new MatchReport
                {
                    Kind = MatchReportKind.UseSkill,
                    Id = shot.Source.Id,
                    Other = shot.Target.Id,
                    Slot = 0,
                    A = shot.Skill.AssetId,
                    U0 = shot.Skill.Id,
                    V0 = (uint)shot.Salve,
                    V1 = (uint)Math.Max(1, shot.Skill.Salves),
                    V2 = (uint)Math.Max(0, MatchAttributeFormula.Whole(shot.Damage)),
                    T0 = shot.Start,
                    T1 = shot.Land,
                    X = shot.Destination.X,
                    Y = shot.Destination.Y,
                });
            }
            if (shot.Started && MainTime >= shot.Land - 1e-9)
            {
                shot.Cancelled = true;
                Land(shot);
            }
        }
        shots.RemoveAll(s => s.Cancelled);
    }

    private void Land(MatchShot shot)
    {
        var skill = shot.Skill;
        var source = shot.Source;
        var point = shot.Target is { Dead: false } alive ? alive.Position : shot.Destination;
        if (skill.IsArea)
        {
            AreaHit(source.Side, source, skill, point, shot.Damage, spell: false, source.Level, source.Rarity);
        }
        else if (skill.IsChain && shot.Target is { Dead: false } first)
        {
            var hit = new List<MatchUnit> { first };
            Hit(source.Side, source, skill, first, shot.Damage * skill.ChainModifiers[0], spell: false, source.Level, source.Rarity);
            var last = first;
            for (var row = 1; row < skill.ChainModifiers.Length; row++)
            {
                MatchUnit? next = null;
                var bestDistance = float.MaxValue;
                foreach (var other in units)
                {
                    if (!hit.Contains(other) && Candidate(source, other, skill) && Vector2.Distance(last.Position, other.Position) <= skill.ChainRadius)
                    {
                        var distance = Vector2.Distance(last.Position, other.Position);
                        if (distance < bestDistance)
                        {
                            next = other;
                            bestDistance = distance;
                        }
                    }
                }
                if (next is null)
                {
                    break;
                }
                Queue(new MatchReport
                {
                    Kind = MatchReportKind.ChainSkill,
                    Id = source.Id,
                    Other = next.Id,
                    Slot = 0,
                    A = skill.AssetId,
                    U0 = skill.Id,
                    V0 = 1,
                    V1 = 1,
                    V2 = (uint)MatchAttributeFormula.Whole(shot.Damage * skill.ChainModifiers[row]),
                    T0 = MainTime,
                    T1 = MainTime,
                    X = next.Position.X,
                    Y = next.Position.Y,
                });
                Hit(source.Side, source, skill, next, shot.Damage * skill.ChainModifiers[row], spell: false, source.Level, source.Rarity);
                hit.Add(next);
                last = next;
            }
        }
        else if (shot.Target is { Dead: false } victim)
        {
            Hit(source.Side, source, skill, victim, shot.Damage, spell: false, source.Level, source.Rarity);
        }
        Queue(new MatchReport { Kind = MatchReportKind.EndSkill, Id = source.Id, Slot = 0, A = skill.AssetId, U0 = skill.Id, T0 = MainTime });
    }

    /// <summary>Every valid victim within the radius (plus its own size) of the point is hit.</summary>
    public void AreaHit(int side, MatchUnit? source, SkillDef skill, Vector2 point, double damage, bool spell, int level, int rarity)
    {
        var buff = skill.DamageBuff != 0 && t.Buffs.TryGetValue(skill.DamageBuff, out var b) ? b : null;
        var friendly = buff is { Beneficial: true };
        var total = 0u;
        foreach (var victim in units.ToArray())
        {
            if (victim.Dead || !victim.Def.Targetable || (friendly ? victim.Side != side : victim.Side == side) || !skill.Targets.Contains(victim.Def.TargetType))
            {
                continue;
            }
            if (Vector2.Distance(victim.Position, point) > skill.AreaRadius + victim.Def.ViewVolume)
            {
                continue;
            }
            total += Hit(side, source, skill, victim, damage, spell, level, rarity);
        }
        Queue(new MatchReport { Kind = MatchReportKind.ImpactArea, X = point.X, Y = point.Y, R = skill.AreaRadius, A = skill.AssetId, V0 = total, T0 = MainTime });
    }

    private uint Hit(int side, MatchUnit? source, SkillDef skill, MatchUnit victim, double damage, bool spell, int level, int rarity)
    {
        var dealt = 0;
        if (damage > 0 && victim.Side != side)
        {
            var raw = damage;
            if (spell && (victim.IsBuilding || victim.IsHero))
            {
                raw *= t.StructureFactor;
            }
            dealt = Math.Max(t.MinimumDamage, MatchAttributeFormula.Whole(raw) - victim.Armor);
            victim.Health -= dealt;
            victim.AttributesChanged = true;
        }
        if (skill.DamageBuff != 0 && t.Buffs.TryGetValue(skill.DamageBuff, out var buff))
        {
            LayBuff(victim, buff, level, rarity, 0);
        }
        if (source is not null || dealt > 0)
        {
            Queue(new MatchReport { Kind = MatchReportKind.ResultSkill, Id = victim.Id, Slot = 0, A = skill.AssetId, V0 = (uint)dealt, T0 = MainTime });
        }
        return (uint)dealt;
    }

    private void LayBuff(MatchUnit victim, BuffDef buff, int level, int rarity, double atLeast)
    {
        var life = buff.LifeTime;
        foreach (var row in buff.LevelRows)
        {
            if (row.Attribute == 18 || row.Attribute == 1 && row.Absolute > 0)
            {
                life += row.Absolute * Math.Clamp(level, 0, 12);
            }
        }
        life = Math.Max(life, atLeast);
        var existing = victim.Buffs.FirstOrDefault(b => ReferenceEquals(b.Def, buff) && !b.Carried);
        if (existing is not null)
        {
            existing.End = Math.Max(existing.End, MainTime + life);
        }
        else
        {
            victim.Buffs.Add(new ActiveBuff { Def = buff, Level = level, Rarity = rarity, Start = MainTime, End = MainTime + life, NextTick = MainTime + (buff.Rows.FirstOrDefault()?.Time ?? 1) });
        }
        victim.AttributesChanged = true;
    }

    private void ResolveSpells()
    {
        foreach (var spell in spells)
        {
            for (var i = 0; i < spell.Actions.Count; i++)
            {
                var (point, end) = spell.Actions[i];
                if (end >= 0 && MainTime >= end - 1e-9)
                {
                    AreaHit(spell.Side, null, spell.Skill, point, spell.Damage, spell: true, spell.Level, spell.Rarity);
                    spell.Actions[i] = (point, -1);
                }
            }
        }
        spells.RemoveAll(s => s.Actions.All(a => a.End < 0));
    }

    private void Auras()
    {
        foreach (var unit in units)
        {
            if (unit.Dead || unit.Def.Aura == 0 || MainTime < unit.NextAura - 1e-9 || !t.Auras.TryGetValue(unit.Def.Aura, out var aura) || !t.Buffs.TryGetValue(aura.Buff, out var buff))
            {
                continue;
            }
            unit.NextAura = MainTime + Math.Max(t.StepSeconds, aura.UpdateTime);
            var own = buff.Beneficial;
            foreach (var other in units)
            {
                if (other.Dead || ReferenceEquals(other, unit) || (own ? other.Side != unit.Side : other.Side == unit.Side) || !aura.Targets.Contains(other.Def.TargetType))
                {
                    continue;
                }
                if (Vector2.Distance(other.Position, unit.Position) <= aura.UseRange + other.Def.ViewVolume)
                {
                    LayBuff(other, buff, unit.Level, unit.Rarity, 1.0);
                }
            }
        }
    }

    private void BuffTicks()
    {
        foreach (var unit in units)
        {
            if (unit.Dead)
            {
                continue;
            }
            for (var i = unit.Buffs.Count - 1; i >= 0; i--)
            {
                var buff = unit.Buffs[i];
                if (!buff.Carried && MainTime >= buff.End - 1e-9)
                {
                    unit.Buffs.RemoveAt(i);
                    unit.AttributesChanged = true;
                    continue;
                }
                foreach (var row in buff.Def.Rows)
                {
                    if (row.Relative || row.Attribute != 1 || row.Time <= 0 || MainTime < buff.NextTick - 1e-9)
                    {
                        continue;
                    }
                    var value = row.Value;
                    foreach (var level in buff.Def.LevelRows)
                    {
                        if (level.Attribute == 0)
                        {
                            value = Final(value, level.Modificator, level.Absolute, buff.Level, buff.Rarity);
                        }
                    }
                    foreach (var (kind, factor) in buff.Def.TargetModifiers)
                    {
                        if (kind == "Building" && unit.IsBuilding)
                        {
                            value *= factor;
                        }
                    }
                    var amount = MatchAttributeFormula.Whole(value);
                    unit.Health = Math.Min(unit.MaxHealth, unit.Health + amount);
                    unit.AttributesChanged = true;
                    buff.NextTick += row.Time;
                }
            }
        }
    }

    private void Deaths()
    {
        var fallen = new List<MatchUnit>();
        foreach (var unit in units)
        {
            if (!unit.Dead && unit.Health <= 0 && (unit.Def.Targetable || MainTime >= unit.DiesAt))
            {
                fallen.Add(unit);
            }
        }
        for (var i = 0; i < fallen.Count; i++)
        {
            var unit = fallen[i];
            if (unit.Dead)
            {
                continue;
            }
            Kill(unit);
            if (unit.IsHero)
            {
                heroDied = true;
                foreach (var tower in units.Where(u => u.Side == unit.Side && u.IsTower && !u.Dead).ToArray())
                {
                    fallen.Add(tower);
                    tower.Health = 0;
                }
            }
        }
        foreach (var unit in fallen.Distinct())
        {
            if (unit.DeathTime == MainTime && unit.Def.DeathEffect != 0 && t.Skills.TryGetValue(unit.Def.DeathEffect, out var death))
            {
                AreaHit(unit.Side, unit, death, unit.Position, unit.DeathDamage, spell: false, unit.Level, unit.Rarity);
            }
            if (unit.DeathTime == MainTime && unit.Def.DeathObjCount > 0 && unit.Def.DeathObj != 0)
            {
                for (var k = 0; k < unit.Def.DeathObjCount; k++)
                {
                    Spawn(unit.Side, unit.Def.DeathObj, unit.Position + new Vector2((k - (unit.Def.DeathObjCount - 1) / 2f) * 0.6f, 0), unit.Level + unit.Def.DeathObjLevelOffset, unit.Rarity, 0, lockSeconds: 0.5);
                }
            }
        }
        // Death effects may have felled more this step.
        if (units.Any(u => !u.Dead && u.Health <= 0 && u.Def.Targetable))
        {
            Deaths();
        }
    }

    private void Kill(MatchUnit unit)
    {
        unit.Dead = true;
        unit.DeathTime = MainTime;
        unit.Health = 0;
        unit.AttributesChanged = true;
        SetTarget(unit, null);
        Queue(new MatchReport { Kind = MatchReportKind.DeathEntity, Id = unit.Id, T0 = MainTime });
        hides.Add((unit.Id, MainTime + t.CorpseSeconds));
        if (unit.IsHero)
        {
            Stars[1 - unit.Side] = Math.Min(3, Stars[1 - unit.Side] + 1 + units.Count(u => u.Side == unit.Side && u.IsTower && !u.Dead));
        }
        else if (unit.IsTower)
        {
            Stars[1 - unit.Side] = Math.Min(3, Stars[1 - unit.Side] + 1);
            var lost = unit.Side == Computer;
            if (Setup.Difficulty > 0 && !heroDied)
            {
                Chat(Computer, lost ? t.Chat.OwnTowerLost : t.Chat.EnemyTowerLost);
            }
        }
    }

    private void Push()
    {
        for (var i = 0; i < units.Count; i++)
        {
            var a = units[i];
            if (a.Dead || !a.Def.IsMobile)
            {
                continue;
            }
            for (var j = 0; j < units.Count; j++)
            {
                var b = units[j];
                if (i == j || b.Dead || b.Def.CollVolume <= 0 || b.IsAir != a.IsAir)
                {
                    continue;
                }
                var minimum = a.Def.CollVolume + b.Def.CollVolume;
                var delta = a.Position - b.Position;
                var distance = delta.Length();
                if (distance >= minimum)
                {
                    continue;
                }
                var direction = distance < 1e-5f ? new Vector2(a.Id < b.Id ? -1 : 1, 0) : delta / distance;
                var overlap = minimum - distance;
                if (!b.Def.IsMobile)
                {
                    a.Position = ClampField(a.Position + direction * overlap);
                }
                else if (j > i)
                {
                    var total = Math.Max(1, a.Def.Weight + b.Def.Weight);
                    a.Position = ClampField(a.Position + direction * overlap * b.Def.Weight / total);
                    b.Position = ClampField(b.Position - direction * overlap * a.Def.Weight / total);
                }
            }
        }
        foreach (var unit in units)
        {
            if (unit.Dead)
            {
                continue;
            }
            if (Vector2.Distance(unit.Position, unit.ReportedPosition) > 0.01f || Vector2.Distance(unit.Direction, unit.ReportedDirection) > 0.01f)
            {
                unit.ReportedPosition = unit.Position;
                unit.ReportedDirection = unit.Direction;
                Queue(new MatchReport { Kind = MatchReportKind.TransformEntity, Id = unit.Id, X = unit.Position.X, Y = unit.Position.Y, DX = unit.Direction.X, DY = unit.Direction.Y });
            }
        }
        foreach (var unit in units)
        {
            if (unit.AttributesChanged)
            {
                unit.AttributesChanged = false;
                Queue(new MatchReport { Kind = MatchReportKind.AttrUpdate, Id = unit.Id, Payload = Snapshot(unit) });
            }
        }
    }

    private void FlushHides()
    {
        for (var i = hides.Count - 1; i >= 0; i--)
        {
            if (MainTime >= hides[i].At - 1e-9)
            {
                var id = hides[i].Id;
                var unit = Find(id);
                Queue(new MatchReport { Kind = unit is null ? MatchReportKind.HideDeployment : MatchReportKind.HideEntity, Id = id });
                if (unit is not null)
                {
                    unit.Hidden = true;
                    units.Remove(unit);
                }
                hides.RemoveAt(i);
            }
        }
    }

    public AttributeSnapshot Snapshot(MatchUnit unit)
    {
        var buffs = unit.Buffs.Where(b => !b.Carried && b.Def.AssetId.Length > 0).Take(6).Select(b => (b.Def.AssetId, b.Start, b.End)).ToArray();
        var skill = unit.Skill;
        return new AttributeSnapshot(
            unit.MaxHealth,
            Math.Max(0, MatchAttributeFormula.Whole(unit.Health)),
            unit.Armor,
            MatchAttributeFormula.Whole(unit.BaseDamage * unit.Factor(5)),
            skill is null ? 0 : (float)(skill.CoolDownMs / 1000.0 * unit.Factor(7)),
            (float)unit.Speed,
            unit.Def.ViewDistance,
            skill?.MinRange ?? 0,
            skill?.MaxRange ?? 0,
            buffs,
            unit.Targetable);
    }

    private double Final(double value, double multi, double abs, int level, int rarity) =>
        Formula?.Invoke(value, multi, abs, level, rarity) ?? MatchAttributeFormula.Final(value, multi, abs, level, rarity, t.Levels);

    public static Vector2 ClampField(Vector2 p) => new(Math.Clamp(p.X, -9f, 9f), Math.Clamp(p.Y, -18f, 18f));

    private void Queue(MatchReport report) => Reports.Add(report);

    private sealed record PendingSpell(ulong Id, int Side, SkillDef Skill, double Damage, int Level, int Rarity, List<(Vector2 Point, double End)> Actions);
}
