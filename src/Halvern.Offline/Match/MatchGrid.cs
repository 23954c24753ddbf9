/*
 * Converts between field points and grid cells, and works out where a side may place a card.
 * Allowed takes the open areas from OpenAreas, then keeps the cells whose centre lies in one of
 * them and is not covered by a standing unit. Nothing is cached, so an answer holds only for the
 * match as it stands: a fallen tower or a new building changes it.
 */
using System.Numerics;

namespace Halvern.Offline.Match;

/// <summary>The placement grid: 18 columns by 36 rows of 1-unit cells, row 0 at the human's back edge.</summary>
public static class MatchGrid
{
    /// <summary>
    /// The offsets 9, 18, 8.5 and 17.5 and the row limits below follow from these sizes and must
    /// change with them.
    /// </summary>
    public const int Columns = 18;
    public const int Rows = 36;
    public const int Cells = Columns * Rows;
    /// <summary>
    /// Areas 0 to 5 map to cells in InOpenArea; the last entry is set only when everything is open.
    /// </summary>
    public const int Areas = 7;

    /// <summary>
    /// The field's origin is its middle and rows grow as Y falls: (0.4, 17.2) gives column 9, row
    /// 0. Clamping puts the far edges, X 9 and Y -18, into the last column and row.
    /// </summary>
    public static (int Column, int Row) Cell(Vector2 point) =>
        (Math.Clamp((int)Math.Floor(point.X + 9), 0, Columns - 1), Math.Clamp((int)Math.Floor(18 - point.Y), 0, Rows - 1));

    public static Vector2 Centre(int column, int row) => new(column - 8.5f, 17.5f - row);

    /// <summary>
    /// The edges count as inside, and NaN fails the comparisons.
    /// </summary>
    public static bool OnGrid(Vector2 point) => point.X >= -9 && point.X <= 9 && point.Y >= -18 && point.Y <= 18;

    /// <summary>The side of the odd square a unit of this size covers.</summary>
    public static int OddSquare(float collVolume)
    {
        // An even width grows by one: size 1 gives 2, then 3, while 1.25 gives 2.5, rounded to 3.
        // Size 0 gives 1.
        var n = (int)Math.Round(2 * collVolume, MidpointRounding.AwayFromZero);
        return n % 2 == 0 ? n + 1 : Math.Max(1, n);
    }

    /// <summary>Which of the seven area types are open to a side's unit and building cards.</summary>
    public static byte[] OpenAreas(OfflineMatch match, int side, CardDef? card)
    {
        var open = new byte[Areas];
        OpenAreas(match, side, card, open);
        return open;
    }

    /// <summary>Writes which area types are open into <paramref name="open"/> (<see cref="Areas"/> entries).</summary>
    public static void OpenAreas(OfflineMatch match, int side, CardDef? card, Span<byte> open)
    {
        // The branches below set only some entries, so old values in the caller's buffer must go
        // first.
        open[..Areas].Clear();
        if (card is null)
        {
            return;
        }
        if (card.MatchObj == 0 || match.Tables.Objects[card.MatchObj].TargetType == 5)
        {
            open[..Areas].Fill(1);
            return;
        }
        var enemy = 1 - side;
        if (side == OfflineMatch.Human)
        {
            // Areas 4 and 5 lie inside 3 and add no cells here. Each fallen enemy tower opens its
            // flank across the middle.
            open[3] = open[4] = open[5] = 1;
            open[1] = TowerFallen(match, enemy, -5) ? (byte)1 : (byte)0;
            open[2] = TowerFallen(match, enemy, 5) ? (byte)1 : (byte)0;
        }
        else
        {
            open[0] = open[1] = open[2] = 1;
            open[4] = TowerFallen(match, enemy, -5) ? (byte)1 : (byte)0;
            open[5] = TowerFallen(match, enemy, 5) ? (byte)1 : (byte)0;
        }
    }

    /// <summary>
    /// Only the sign of x matters. A tower at X 0 matches neither flank, so it keeps none closed.
    /// </summary>
    private static bool TowerFallen(OfflineMatch match, int side, float x)
    {
        var units = match.Units;
        for (var i = 0; i < units.Count; i++)
        {
            var u = units[i];
            if (u.Side == side && u.IsTower && !u.Dead && Math.Sign(u.Position.X) == Math.Sign(x))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Allowed cells (column + 18 × row) for the card: open areas minus cells blocked by towers, springs and buildings.</summary>
    public static byte[] Allowed(OfflineMatch match, int side, CardDef? card)
    {
        var cells = new byte[Cells];
        Allowed(match, side, card, cells);
        return cells;
    }

    /// <summary>Writes the allowed cells into <paramref name="cells"/> (<see cref="Cells"/> entries).</summary>
    public static void Allowed(OfflineMatch match, int side, CardDef? card, Span<byte> cells)
    {
        cells[..Cells].Clear();
        if (card is null)
        {
            return;
        }
        Span<byte> open = stackalloc byte[Areas];
        OpenAreas(match, side, card, open);
        // Open areas alone would not do here, since rows 17 and 18 belong to none of them.
        if (card.MatchObj == 0 || match.Tables.Objects[card.MatchObj].TargetType == 5)
        {
            cells[..Cells].Fill(1);
            return;
        }
        for (var row = 0; row < Rows; row++)
        {
            for (var column = 0; column < Columns; column++)
            {
                if (InOpenArea(open, column, row) && !Blocked(match, Centre(column, row)))
                {
                    cells[column + Columns * row] = 1;
                }
            }
        }
    }

    private static bool InOpenArea(ReadOnlySpan<byte> open, int column, int row) =>
        (open[0] == 1 && row >= 19)
        || (open[1] == 1 && row is >= 19 and <= 28 && column <= 8)
        || (open[2] == 1 && row is >= 19 and <= 28 && column >= 9)
        || (open[3] == 1 && row <= 16)
        || (open[4] == 1 && row is >= 7 and <= 16 && column <= 8)
        || (open[5] == 1 && row is >= 7 and <= 16 && column >= 9);

    private static bool Blocked(OfflineMatch match, Vector2 centre)
    {
        var units = match.Units;
        for (var i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (unit.Dead)
            {
                continue;
            }
            var d = centre - unit.Position;
            // Towers and target type 4 block a square, other buildings a circle; remaining units
            // block nothing.
            if (unit.IsTower || unit.Def.TargetType == 4)
            {
                if (Math.Abs(d.X) <= match.Tables.BlockedCellRadius && Math.Abs(d.Y) <= match.Tables.BlockedCellRadius)
                {
                    return true;
                }
            }
            else if (unit.IsBuilding && d.Length() <= unit.Def.DeployVolume + 0.5f)
            {
                return true;
            }
        }
        return false;
    }
}
