/*
 * Advances the match by one fixed step and queues reports of what changed. Step sets the time,
 * lets PhaseClock switch state or end the match, and in combat adds energy, applies plays and
 * orders, and runs the units' life, actions, hits and deaths in a set order. Play turns a card
 * into units or a timed spell, which later steps resolve. Hiding and the tick report close the
 * step. Snapshot is separate and reads a unit's current values.
 */
using System.Numerics;

using Halvern.Offline.Match.Reports;

namespace Halvern.Offline.Match;

/// <summary>One step: the phase clock, commands applied, plays, the units' lifecycle, the end, and the reports queued.</summary>
public sealed partial class OfflineMatch
{
    public void Step()
    {
        if (Ended)
        {
            return;
        }
        Steps++;
        // Computed from the step count and not summed up, so rounding errors do not build up over
        // a long match.
        MainTime = Math.Round(Steps * t.StepSeconds, 6);
        // Runs before the combat work, so a hero death or star lead from one step ends the match
        // at the start of the next.
        PhaseClock();
        if (Ended)
        {
            FlushTick();
            return;
        }
        if (InCombat)
        {
            // Overtime is tested first because boost stays true after it begins.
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
            // Comes after both Think calls, so plays or orders they have added take effect in this
            // same step.
            ApplyCommands();
            Lifecycle();
            // Units spawned on the way act from the next step; none leaves the list before the hides.
            for (int i = 0, count = units.Count; i < count; i++)
            {
                Act(units[i]);
            }
            ResolveShots();
            ResolveSpells();
            Auras();
            BuffTicks();
            // Last of the damaging work, so units that bring each other to zero in one step both
            // fall, whatever their place in the list.
            Deaths();
            Push();
        }
        FlushHides();
        FlushTick();
    }

    /// <summary>
    /// Makes the state changes in order of priority: a dead hero, then a star lead in overtime,
    /// then the clock. Moving the clock tests up could start overtime in a match that is already
    /// decided.
    /// </summary>
    private void PhaseClock()
    {
        if (stateName == "Counter")
        {
            if (MainTime >= t.CountdownSeconds - 1e-9)
            {
                stateName = "Combat";
                Queue(new CallbackReport("MatchState", "Combat"));
                Queue(new PlayerOrdersReport(1));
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
            // Equal stars, as when both heroes fall in one step with three each, give no winner
            // and so no knockout.
            var winner = Stars[Human] == Stars[Computer] ? NoWinner : Stars[Human] > Stars[Computer] ? 0u : 1u;
            End(winner, ko: winner != NoWinner);
            return;
        }
        if (overtime && Stars[Human] != Stars[Computer])
        {
            End(Stars[Human] > Stars[Computer] ? 0u : 1u, ko: false);
            return;
        }
        // With regulation at 180 and BoostAtRemaining at 60, boost starts at 120 s of combat.
        if (!boost && combat >= t.RegulationSeconds - t.BoostAtRemaining - 1e-9)
        {
            boost = true;
            SetMode("Boost");
        }
        // A lead at the end of regulation wins at once; a tie opens overtime, where the next lead
        // decides.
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
        Queue(new CallbackReport("MatchCombatMode", mode));
    }

    /// <summary>
    /// Sets Ended, after which Step sends one closing tick and later calls return at once.
    /// </summary>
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
        Queue(new CallbackReport("MatchState", "Result"));
    }

    private void FlushTick() => Queue(ReportPool is { } pool
        ? pool.Tick((float)Energy[Human], MainTime, MatchTime, stateName, modeName)
        : new TickReport((float)Energy[Human], MainTime, MatchTime, stateName, modeName));

    /// <summary>
    /// Applies plays before orders, so an order can name a unit that was just played.
    /// </summary>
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
                // A value of 1 is a move and any other is an attack, which needs a living target.
                // If that is missing, the hero keeps its former order.
                if (rpc == 1)
                {
                    hero.OrderState = HeroOrderState.Moving;
                    hero.OrderPoint = ClampField(point);
                    hero.OrderTarget = null;
                    done = true;
                }
                else if (Find(target) is { Dead: false } victim)
                {
                    hero.OrderState = HeroOrderState.Attacking;
                    hero.OrderTarget = victim;
                    done = true;
                }
            }
            // Each order gets an answer, with 0 when the hero or the target is dead or missing.
            Queue(new RpcResultReport(rpc, done ? 1u : 0u));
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
        // An empty slot or too little energy ends the play silently, before anything has changed.
        if (HandCard(side, slot) is not { } card || Energy[side] < card.Cost)
        {
            return;
        }
        // Read before the rotation, which puts another card into this slot.
        var level = Hands[side][slot].Level;
        Energy[side] -= card.Cost;
        var hand = Hands[side];
        var played = hand[slot];
        if (hand.Count > 4)
        {
            // The fifth card fills the gap and the played one goes to the back: A B C D E F with
            // slot 1 played becomes A E C D F B. Hands of four or fewer do not rotate.
            hand[slot] = hand[4];
            hand.RemoveAt(4);
            hand.Add(played);
        }
        if (side == Human)
        {
            Queue(new CallbackReport("MatchPlayer", "CardDeckUpdate"));
        }
        if (card.MatchObj != 0)
        {
            var obj = t.Objects[card.MatchObj];
            // This type makes one object and its effect strikes immediately, with no flight time
            // and no formation.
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
                // Formation places scale with the object's size; units beyond the formation's
                // length all appear on the point itself.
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
        // The floor keeps a speed of 0 from dividing by zero in the travel times.
        var speed = Math.Max(0.1, card.DeploySpeed);
        if (card.Behaviour == "SingleLine" && card.LinePoints > 1)
        {
            // Both ends of the line are points, so a length of 6 with 4 points gives steps of 2.
            // The test for more than one point guards this division.
            var spacing = card.LineLength / (card.LinePoints - 1);
            var forward = side == Human ? -1f : 1f;
            for (var i = 0; i < card.LinePoints; i++)
            {
                var p = new Vector2(point.X, point.Y + forward * (float)(spacing * i));
                var start = MainTime + Vector2.Distance(p, launch) / speed;
                // Each point strikes when its leg is over: at speed 4 and spacing 2, that is 0.5 s
                // after its start.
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
        Queue(new ShowDeploymentReport(
            id, card.AssetId, (ulong)side, spell.AreaRadius, actions[0].Start, card.Behaviour, card.DeployAssetId, point.X, point.Y,
            actions.Select(a => new DeploymentAction(a.X, a.Y, a.Start, a.End)).ToArray()));
        // Hides the deployment half a second after its last action, so it outlasts the impact.
        hides.Add((id, actions.Max(a => a.End) + 0.5));
    }

    private void Lifecycle()
    {
        // The count is taken first, so units spawned by a factory here are not themselves
        // processed until the next step.
        for (int u = 0, count = units.Count; u < count; u++)
        {
            var unit = units[u];
            if (unit.Dead)
            {
                continue;
            }
            if (MainTime >= unit.DiesAt)
            {
                // Expiry only empties the health; Deaths later in the step does the killing, so
                // death effects run as for any other death.
                unit.Health = 0;
                continue;
            }
            if (unit.Def.IsFactory && MainTime >= unit.LockUntil && MainTime >= unit.NextSpawn)
            {
                unit.NextSpawn = MainTime + unit.Def.FactoryTick;
                var rarity = unit.Def.FactoryOverridesRarity ? unit.Def.FactoryRarity : unit.Rarity;
                for (var i = 0; i < unit.Def.FactoryCount; i++)
                {
                    // Spawns just beyond the factory's own edge in the direction it faces, side by
                    // side along X: two units stand at -0.3 and 0.3.
                    var front = unit.Position + unit.Direction * (unit.Def.CollVolume + 0.5f) + new Vector2((i - (unit.Def.FactoryCount - 1) / 2f) * 0.6f, 0);
                    Spawn(unit.Side, unit.Def.FactoryObj, front, unit.Level + unit.Def.FactoryLevelOffset, rarity, 0);
                }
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
                // Units and deployments share the hides list, and an id that Find does not know is
                // taken as a deployment. The two kinds must therefore never share an id.
                Queue(unit is null ? new HideDeploymentReport(id) : new HideEntityReport(id));
                if (unit is not null)
                {
                    unit.Hidden = true;
                    units.Remove(unit);
                }
                hides.RemoveAt(i);
            }
        }
    }

    public AttributeSnapshot Snapshot(MatchUnit unit) => Snapshot(unit, null);

    /// <summary>The unit's attributes now, written into <paramref name="into"/> (a pooled report's) when given.</summary>
    private AttributeSnapshot Snapshot(MatchUnit unit, AttributeSnapshot? into)
    {
        // Takes the buff array from the pool only when filling a pooled snapshot; otherwise a new
        // one is made.
        var buffs = ShownBuffs(unit, into is null ? null : ReportPool);
        var skill = unit.Skill;
        var maxHealth = unit.MaxHealth;
        // Health can be below zero between a hit and the death pass, so it is held at 0 for
        // display.
        var health = Math.Max(0, MatchAttributeFormula.Whole(unit.Health));
        var damage = MatchAttributeFormula.Whole(unit.BaseDamage * unit.Factor(5));
        var cooldown = skill is null ? 0 : (float)(skill.CoolDownMs / 1000.0 * unit.Factor(7));
        return into is null
            ? new AttributeSnapshot(maxHealth, health, unit.Armor, damage, cooldown, (float)unit.Speed, unit.Def.ViewDistance, skill?.MinRange ?? 0, skill?.MaxRange ?? 0, buffs, unit.Targetable)
            : into.Set(maxHealth, health, unit.Armor, damage, cooldown, (float)unit.Speed, unit.Def.ViewDistance, skill?.MinRange ?? 0, skill?.MaxRange ?? 0, buffs, unit.Targetable);
    }

    private const int MaxShownBuffs = 6;

    /// <summary>
    /// Counts first to size the array and then fills it. Both loops must use the same test, or the
    /// array would end with empty entries. Buffs past the sixth are left out, in list order.
    /// </summary>
    private static (string AssetId, double Start, double End)[] ShownBuffs(MatchUnit unit, MatchReportPool? pool)
    {
        int shown = 0;
        foreach (var b in unit.Buffs)
        {
            shown += !b.Carried && b.Def.AssetId.Length > 0 ? 1 : 0;
        }
        if (shown == 0)
        {
            return [];
        }
        shown = Math.Min(shown, MaxShownBuffs);
        var buffs = pool?.Buffs(shown) ?? new (string AssetId, double Start, double End)[shown];
        int n = 0;
        foreach (var b in unit.Buffs)
        {
            if (n < buffs.Length && !b.Carried && b.Def.AssetId.Length > 0)
            {
                buffs[n++] = (b.Def.AssetId, b.Start, b.End);
            }
        }
        return buffs;
    }

    private void Queue(MatchReport report) => Reports.Add(report);
}
