using System.Numerics;

using Halvern.Offline.Match.Reports;

namespace Halvern.Offline.Match;

/// <summary>
/// One simulated match against the computer, in fixed logic steps. Plays and orders are queued and applied at the next
/// step; every report is queued in the order it arose and leaves only when the host delivers it.
/// </summary>
public sealed partial class OfflineMatch
{
    public const int Human = 0;
    public const int Computer = 1;
    public const uint NoWinner = 255;

    private readonly MatchTables t;
    private readonly List<MatchUnit> units = new();
    private readonly List<MatchUnit> fallen = new();
    private readonly List<MatchShot> shots = new();
    private readonly Stack<MatchShot> spentShots = new();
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

    /// <summary>Where the reports sent every step come from and go back to once delivered; without one each is new.</summary>
    public MatchReportPool? ReportPool { get; set; }

    public MatchUnit? Hero(int side)
    {
        foreach (var u in units)
        {
            if (u.Side == side && u.IsHero)
            {
                return u;
            }
        }
        return null;
    }

    public MatchUnit? Find(ulong id)
    {
        foreach (var u in units)
        {
            if (u.Id == id)
            {
                return u;
            }
        }
        return null;
    }

    public Vector2 TeamPoint(int side, string name) => t.TeamPoints.TryGetValue((side == Human, name), out var p) ? p : Vector2.Zero;

    // ---- creation ----

    /// <summary>The creation flush: instance, players, heroes, towers and springs, the mode and the hand.</summary>
    public void Create(ulong mapId, ulong computerHero, (ulong Card, int Level)[] computerDeck, int computerLevel, uint computerMedals)
    {
        Queue(new ShowInstanceReport(1, mapId, Setup.League));
        var humanDeck = Setup.HumanDeck.ToList();
        humanShuffle.Shuffle(humanDeck);
        Hands[Human].AddRange(humanDeck);
        var compDeck = computerDeck.ToList();
        computerShuffle.Shuffle(compDeck);
        Hands[Computer].AddRange(compDeck);
        Queue(new AddPlayerReport(1, Setup.HumanName, 0, 0, 1, 1, Setup.HumanMedals, Setup.League, 4294967295));
        Queue(new AddPlayerReport(2, Setup.ComputerName, 1, 1, 2, 0, computerMedals, Setup.League, Setup.AiId));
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
        Queue(new CallbackReport("MatchCombatMode", "Normal"));
        Queue(new CallbackReport("MatchPlayer", "CardDeckUpdate"));
        Queue(new CallbackReport("MatchState", "Counter"));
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
        Queue(new ShowEntityReport(
            unit.Id, def.AssetId, staticId, (ulong)side, (uint)level, def.ViewVolume, unit.BornAt, def.MaxLifeTime, unit.LockUntil - unit.BornAt,
            def.Targetable ? 1u : 0u, unit.Position.X, unit.Position.Y, unit.Direction.X, unit.Direction.Y));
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
        Span<byte> cells = stackalloc byte[MatchGrid.Cells];
        MatchGrid.Allowed(this, side, card, cells);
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

    public void Chat(int side, string text) => Queue(new ChatReport(side == Human ? 1u : 2u, text));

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

    private sealed record PendingSpell(ulong Id, int Side, SkillDef Skill, double Damage, int Level, int Rarity, List<(Vector2 Point, double End)> Actions);
}
