/*
 * Plays cards and steers the hero for one side of a match. Think is the entry point: it waits for
 * its interval, handles the hero, measures the threat in its own half and then tries its plays in
 * a fixed order, ending at the first that succeeds. The slot pickers return null when no card
 * suits, which TryPlay answers with false so that the next rule gets its turn. Threat leaves
 * airThreat and strongest in fields for Score, so it must run before BestAnswer. Random draws come
 * from one stream, so their number and order affect later decisions.
 */
using System.Numerics;

namespace Halvern.Offline.Match;

/// <summary>
/// The computer's play for one side: it thinks at its difficulty's pace and plays the first of leak guard, defence,
/// spell value and push that applies; its hero guards, retreats to the spring and returns.
/// </summary>
public sealed class ComputerOpponent
{
    private readonly OfflineMatch match;
    private readonly MatchTables t;
    private readonly DifficultyRule rule;
    private readonly int side;
    private readonly MatchRandom random;
    /// <summary>
    /// Combat time of the next thought; it starts at 0, so the first thought comes as soon as
    /// combat runs.
    /// </summary>
    private double nextThink;
    /// <summary>
    /// Kept between thoughts, because the retreat starts and ends at different health shares.
    /// </summary>
    private bool retreating;

    /// <param name="random">Its own stream (an autopilot must not draw from the computer's); the match's decisions by default.</param>
    public ComputerOpponent(OfflineMatch match, MatchTables tables, int difficulty, int side = OfflineMatch.Computer, MatchRandom? random = null)
    {
        this.match = match;
        t = tables;
        // A difficulty outside the table takes its first or last row: with 3 rows, 7 becomes 2 and
        // -1 becomes 0. The table needs at least one row, or Math.Clamp throws.
        rule = tables.Difficulties[Math.Clamp(difficulty, 0, tables.Difficulties.Length - 1)];
        this.side = side;
        this.random = random ?? match.Decisions;
    }

    public DifficultyRule Rule => rule;

    /// <summary>The hero is never ordered: it keeps its post (the tutorial opponents).</summary>
    public bool PassiveHero { get; set; }

    /// <summary>No spell card is ever played (the tutorial opponents).</summary>
    public bool NoSpells { get; set; }

    /// <summary>Plays made through the commands the player would use (the human's autopilot), or applied directly.</summary>
    public Func<int, Vector2, bool>? PlayCommand { get; set; }

    /// <summary>
    /// Sends the hero's move orders as commands; without it the human side's hero is left alone.
    /// Hero ignores the returned value.
    /// </summary>
    public Func<Vector2, bool>? MoveCommand { get; set; }

    public void Think()
    {
        // The 1e-9 absorbs rounding in the summed clock, so a thought due exactly now is not put
        // off to the next call.
        if (!match.InCombat || match.CombatTime < nextThink - 1e-9)
        {
            return;
        }
        // Set before the skip roll, so a skipped thought costs a whole interval instead of being
        // rolled again on the next call.
        nextThink = match.CombatTime + rule.ThinkSeconds;
        if (random.Unit() < rule.SkipChance)
        {
            return;
        }
        // Runs ahead of the FirstPlayAfter check: the hero acts from the start, while cards wait.
        Hero();
        if (match.CombatTime < rule.FirstPlayAfter)
        {
            return;
        }
        var energy = match.Energy[side];
        var threat = Threat(out var lane, out var groupCentre, out var groupSize);
        // At full energy further income would be lost, so the cheapest unit goes to the hold point
        // before any other rule is tried.
        if (energy >= t.EnergyMax - 1e-9 && TryPlay(Cheapest(), Anchor("hold", 0)))
        {
            return;
        }
        if (threat > rule.DefendThreat && TryPlay(BestAnswer(groupSize, energy), Anchor(lane < 0 ? "defend_1" : "defend_2", rule.JitterCells), groupCentre))
        {
            return;
        }
        // The group's centre is only a useful target when enough intruders stand in the chosen
        // lane; SpellMinTargets sets that number.
        if (groupSize >= rule.SpellMinTargets && Spell() is { } spell && TryPlay(spell, groupCentre, groupCentre))
        {
            return;
        }
        // Outside "Normal" the push starts 2 energy earlier, unless the rule asks for full energy.
        // With an EnergyMax of 10, a PushEnergy of 8 becomes 6, while 10 stays 10.
        var pushAt = match.ModeName == "Normal" || rule.PushEnergy >= t.EnergyMax ? rule.PushEnergy : rule.PushEnergy - 2;
        if (energy >= pushAt - 1e-9)
        {
            var pushLane = WeakerLane();
            TryPlay(Tank(), Anchor(pushLane < 0 ? "push_1" : "push_2", rule.JitterCells));
        }
    }

    private void Hero()
    {
        if (PassiveHero || match.Hero(side) is not { Dead: false } hero || (side == OfflineMatch.Human && MoveCommand is null))
        {
            return;
        }
        var share = hero.Health / Math.Max(1, hero.MaxHealth);
        // Between the two limits the present state holds, so the hero does not turn back and
        // forth. With a retreat limit of 0.3 and a return limit of 0.6, a share of 0.45 keeps a
        // retreating hero retreating and a fighting one fighting.
        if (!retreating && share < rule.HeroRetreat)
        {
            retreating = true;
        }
        else if (retreating && share > rule.HeroReturn)
        {
            retreating = false;
        }
        // The loop stops at the first own unit of target type 4. If there is none, even a
        // retreating hero goes to its home point.
        MatchUnit? spring = null;
        for (var i = 0; i < match.Units.Count && spring is null; i++)
        {
            var u = match.Units[i];
            spring = u.Side == side && u.Def.TargetType == 4 ? u : null;
        }
        var home = match.TeamPoint(side, "hero");
        var goal = retreating && spring is not null ? spring.Position : home;
        // The enemy hero must be under 30% health and within 5.5 units: with 1000 maximum health,
        // at 299 or less. Only an idle hero starts this, so an order under way is not replaced.
        if (rule.Name == "hard" && side == OfflineMatch.Computer && !retreating && match.Hero(1 - side) is { Dead: false } prey
            && prey.Health < 0.3 * prey.MaxHealth && Vector2.Distance(prey.Position, hero.Position) <= 5.5f && hero.OrderState == HeroOrderState.Idle)
        {
            // Hunt: a weak human hero close by is attacked outright.
            hero.OrderState = HeroOrderState.Attacking;
            hero.OrderTarget = prey;
            return;
        }
        // A command goes out only when the hero is idle and its anchor lies more than 0.5 from the
        // goal, so repeated thoughts do not send the same order again.
        if (MoveCommand is not null)
        {
            if (Vector2.Distance(hero.IdleAnchor, goal) > 0.5f && hero.OrderState == HeroOrderState.Idle)
            {
                MoveCommand(goal);
            }
            return;
        }
        hero.IdleAnchor = goal;
    }

    /// <summary>
    /// Reused by each Threat call to spare an allocation per thought; it holds both lanes'
    /// intruders.
    /// </summary>
    private readonly List<MatchUnit> intruders = new();
    private bool airThreat;
    private double strongest;

    /// <summary>
    /// Sums the health of living, mobile enemy units other than heroes in this side's half, by
    /// lane, and returns the larger sum. The out values describe that lane alone: 600 on the left
    /// and 900 on the right give lane 1 and 900. A tie goes left, and with no intruders the result
    /// is 0 with the hold point as centre.
    /// </summary>
    private double Threat(out int lane, out Vector2 centre, out int size)
    {
        var enemy = 1 - side;
        double left = 0, right = 0;
        intruders.Clear();
        for (var i = 0; i < match.Units.Count; i++)
        {
            var unit = match.Units[i];
            // The computer's half is negative Y and the human's positive; a unit at exactly 0
            // counts for neither.
            var inOurHalf = side == OfflineMatch.Computer ? unit.Position.Y < 0 : unit.Position.Y > 0;
            if (unit.Side == enemy && !unit.Dead && unit.Def.IsMobile && !unit.IsHero && inOurHalf)
            {
                intruders.Add(unit);
                if (unit.Position.X < 0)
                {
                    left += unit.Health;
                }
                else
                {
                    right += unit.Health;
                }
            }
        }
        var chosen = left >= right ? -1 : 1;
        lane = chosen;
        size = 0;
        airThreat = false;
        strongest = double.MinValue;
        double sumX = 0, sumY = 0;
        foreach (var u in intruders)
        {
            if ((u.Position.X < 0) == (chosen < 0))
            {
                size++;
                airThreat |= u.IsAir;
                strongest = Math.Max(strongest, u.Health);
                sumX += u.Position.X;
                sumY += u.Position.Y;
            }
        }
        // Replaces the starting minimum when no unit was counted, so Score never compares against
        // it.
        strongest = size == 0 ? 0 : strongest;
        centre = size == 0 ? Anchor("hold", 0) : new Vector2((float)(sumX / size), (float)(sumY / size));
        return Math.Max(left, right);
    }

    /// <summary>
    /// The first enemy tower found on each side of X = 0 stands for its lane. A dead or missing one
    /// counts as 0, so its lane is preferred: left dead and right at 1400 gives -1. Equal health
    /// also gives -1.
    /// </summary>
    private int WeakerLane()
    {
        var enemy = 1 - side;
        MatchUnit? leftTower = null, rightTower = null;
        for (var i = 0; i < match.Units.Count; i++)
        {
            var u = match.Units[i];
            if (u.Side == enemy && u.IsTower)
            {
                leftTower ??= u.Position.X < 0 ? u : null;
                rightTower ??= u.Position.X > 0 ? u : null;
            }
        }
        var left = leftTower is { Dead: false } ? leftTower.Health : 0;
        var right = rightTower is { Dead: false } ? rightTower.Health : 0;
        return left <= right ? -1 : 1;
    }

    private Vector2 Anchor(string name, double jitter)
    {
        var point = match.TeamPoint(side, name);
        // Shifts each axis by up to the jitter either way: a draw of 0.75 with jitter 2 adds 1.
        // Without jitter nothing is drawn, so the random stream does not advance.
        if (jitter > 0)
        {
            point += new Vector2((float)((random.Unit() * 2 - 1) * jitter), (float)((random.Unit() * 2 - 1) * jitter));
        }
        return point;
    }

    private const int HandSlots = 4;

    /// <summary>
    /// False for an empty slot, so callers that check this first may use the card without a null
    /// test.
    /// </summary>
    private bool Affordable(int slot) => match.HandCard(side, slot) is { } c && c.Cost <= match.Energy[side] + 1e-9;

    /// <summary>The affordable unit cards' slots in order, into <paramref name="slots"/>; their count.</summary>
    private int AffordableUnits(Span<int> slots)
    {
        // The span must have room for HandSlots entries, as every slot may qualify; only the first
        // n are filled.
        var n = 0;
        for (var s = 0; s < HandSlots; s++)
        {
            if (Affordable(s) && !IsSpell(s))
            {
                slots[n++] = s;
            }
        }
        return n;
    }

    // The first slot wins a tie, as a stable ordering by slot would.
    private int? Cheapest()
    {
        int? best = null;
        for (var s = 0; s < HandSlots; s++)
        {
            if (Affordable(s) && !IsSpell(s) && (best is not { } b || match.HandCard(side, s)!.Cost < match.HandCard(side, b)!.Cost))
            {
                best = s;
            }
        }
        return best;
    }

    private int? Spell()
    {
        if (NoSpells)
        {
            return null;
        }
        for (var s = 0; s < HandSlots; s++)
        {
            // A spell whose skill is unknown or deals no damage is passed over; the first match in
            // slot order is taken, not the strongest.
            if (Affordable(s) && IsSpell(s) && match.HandCard(side, s)!.MatchObj == 0 && t.Skills.TryGetValue(match.HandCard(side, s)!.MatchEffect, out var k) && k.Damage > 0)
            {
                return s;
            }
        }
        return null;
    }

    private int? Tank()
    {
        int? best = null;
        var bestWeight = 0.0;
        for (var s = 0; s < HandSlots; s++)
        {
            if (!Affordable(s) || IsSpell(s))
            {
                continue;
            }
            var card = match.HandCard(side, s)!;
            // Weighs the health of all the card's units together: three of 200 make 600 and beat a
            // single one of 500. Equal weights keep the earlier slot.
            var weight = (double)t.Objects[card.MatchObj].Health * Math.Max(1, card.ObjectCount);
            if (best is null || weight > bestWeight)
            {
                best = s;
                bestWeight = weight;
            }
        }
        return best;
    }

    /// <summary>
    /// Returns null when no unit card is affordable. Without CounterPick the choice is a plain
    /// random one and Score is not used.
    /// </summary>
    private int? BestAnswer(int groupSize, double energy)
    {
        Span<int> options = stackalloc int[HandSlots];
        var count = AffordableUnits(options);
        if (count == 0)
        {
            return null;
        }
        if (!rule.CounterPick)
        {
            return options[random.Below(count)];
        }
        // Every option is scored in slot order (each score draws from the random stream), the best first slot wins.
        int best = options[0];
        var bestScore = double.MinValue;
        for (var i = 0; i < count; i++)
        {
            var score = Score(options[i], groupSize, energy);
            if (score > bestScore)
            {
                best = options[i];
                bestScore = score;
            }
        }
        return best;
    }

    private double Score(int slot, int groupSize, double energy)
    {
        var card = match.HandCard(side, slot)!;
        var obj = t.Objects[card.MatchObj];
        var skill = obj.MainSkill != 0 && t.Skills.TryGetValue(obj.MainSkill, out var k) ? k : null;
        // The first matching case decides. With a flyer in the lane, only a skill that lists
        // target 3 fits, and an area skill without it scores 0 even against a large group.
        int fit;
        if (airThreat)
        {
            fit = skill is not null && skill.Targets.Contains(3) ? 10 : 0;
        }
        else if (groupSize >= 3)
        {
            fit = skill is { } s && (s.IsArea || s.IsChain) ? 10 : 2;
        }
        else if (strongest >= 900)
        {
            fit = card.ObjectCount >= 3 || obj.TargetType == 2 ? 10 : 2;
        }
        else
        {
            fit = skill is not null ? 6 : 0;
        }
        // Favours a card that leaves about 2 energy over: at 7 energy a cost of 5 earns 3, 4 earns
        // 2, and 2 earns nothing. With a fit of 10, the cost of 4 totals 17 before the random
        // part, which can settle close scores but not outweigh a fit of 10 against 2.
        var closeness = Math.Max(0, 3 - Math.Abs(card.Cost - (energy - 2)));
        return fit + 5 + closeness + random.Unit() * 2;
    }

    /// <summary>
    /// An empty slot does not match the pattern and so counts as no spell; Affordable has to rule
    /// it out.
    /// </summary>
    private bool IsSpell(int slot) => match.HandCard(side, slot) is { MatchObj: 0 };

    private bool TryPlay(int? slot, Vector2 point, Vector2? spellPoint = null)
    {
        if (slot is not { } s || match.HandCard(side, s) is not { } card)
        {
            return false;
        }
        // Only a card without a match object uses spellPoint; a unit card is moved to an allowed
        // cell near point. This lets the defence rule pass both.
        var target = card.MatchObj == 0 && spellPoint is { } sp ? sp : Snap(card, point);
        if (target is not { } p)
        {
            return false;
        }
        return PlayCommand is not null ? PlayCommand(s, p) : match.QueuePlay(side, s, p);
    }

    /// <summary>
    /// Finds the allowed cell nearest to the point, counting column and row steps, or null when the
    /// card fits nowhere. On equal distance the lower row wins, then the lower column.
    /// </summary>
    private Vector2? Snap(CardDef card, Vector2 point)
    {
        if (card.MatchObj == 0 || t.Objects[card.MatchObj].TargetType == 5)
        {
            return OfflineMatch.ClampField(point);
        }
        Span<byte> cells = stackalloc byte[MatchGrid.Cells];
        MatchGrid.Allowed(match, side, card, cells);
        // The cells on each side of the centre: a square of 3 gives 1. Starting and ending the
        // loops that far from the edges keeps the whole square on the grid.
        var half = MatchGrid.OddSquare(t.Objects[card.MatchObj].CollVolume) / 2;
        var (column, row) = MatchGrid.Cell(point);
        Vector2? best = null;
        var bestDistance = int.MaxValue;
        for (var r = half; r < MatchGrid.Rows - half; r++)
        {
            for (var c = half; c < MatchGrid.Columns - half; c++)
            {
                var distance = Math.Abs(c - column) + Math.Abs(r - row);
                // The cheap distance test comes first, so Fits runs only for cells that would
                // improve the result.
                if (distance < bestDistance && Fits(cells, c, r, half))
                {
                    best = MatchGrid.Centre(c, r);
                    bestDistance = distance;
                }
            }
        }
        return best;
    }

    /// <summary>
    /// One cell of 0 anywhere in the square rejects it. Cells are stored row by row, and the caller
    /// must keep the centre at least half cells from each edge, or the index leaves the grid or
    /// wraps into another row.
    /// </summary>
    private static bool Fits(ReadOnlySpan<byte> cells, int column, int row, int half)
    {
        for (var dr = -half; dr <= half; dr++)
        {
            for (var dc = -half; dc <= half; dc++)
            {
                if (cells[column + dc + MatchGrid.Columns * (row + dr)] == 0)
                {
                    return false;
                }
            }
        }
        return true;
    }
}
