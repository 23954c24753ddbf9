/*
 * Feeds a GameGrid hand-written answers and checks which cells and areas it allows, whether its
 * overlay shows and how often that is rebuilt. Grid builds the arena markup and a sized grid with
 * one viewer. A test then assigns spawnGridSource, which fills the arrays it is handed and returns
 * whether the answer counts, and calls UpdateCells to have it asked. BlockEnemy reaches the same
 * state without a source.
 */
using Engine.Core;
using Engine.Hosting;
using Halvern.MatchUi;
using Halvern.UI.Match;
using Kestrune.Grid;

namespace Halvern.Tests.MatchUi;

/// <summary>The placement grid alone over the plain arena's markup: the cells and areas a card may use, and the overlay.</summary>
public sealed class GameGridTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The template is switched off so that it does not draw itself, and the host steps once before
    /// the grid is used. The closing ShowArea(true) registers one viewer, which the tests must
    /// count in when they hide the overlay.
    /// </summary>
    private GameGrid Grid()
    {
        PlainArenaMarkup.Build();
        var template = new GameObject("overlay").AddComponent<AreaToMesh>();
        template.gameObject.SetActive(false);
        var grid = new GameObject("GameGrid").AddComponent<GameGrid>();
        grid.areaTemplate = template;
        grid.SetSize(PlainArenaMarkup.Rows, PlainArenaMarkup.Columns);
        host.Step();
        grid.ShowArea(true);
        return grid;
    }

    /// <summary>
    /// Subtracting '0' turns each digit into its value, so "1110000" becomes 1,1,1,0,0,0,0: three
    /// open areas and four closed.
    /// </summary>
    private static byte[] Areas(string bits) => bits.Select(c => (byte)(c - '0')).ToArray();

    [Theory]
    [InlineData(new[] { "1111111" }, false, 0)]
    [InlineData(new[] { "1110000" }, true, 1)]
    [InlineData(new[] { "1110000", "1110000" }, true, 1)]
    [InlineData(new[] { "1110000", "0001110" }, true, 2)]
    [InlineData(new[] { "1110000", "1111111" }, false, 1)]
    public void Each_answer_shows_the_overlay_while_an_area_is_closed_and_rebuilds_it_only_when_the_areas_change(string[] answers, bool shown, int builds)
    {
        var grid = Grid();
        foreach (var answer in answers)
        {
            grid.spawnGridSource = (_, _, areas) =>
            {
                Areas(answer).CopyTo(areas, 0);
                return true;
            };
            grid.UpdateCells(0);
        }

        Assert.Equal(shown, grid.OverlayShown);
        Assert.Equal(builds, grid.OverlayBuilds);
    }

    [Fact]
    public void A_refused_answer_leaves_the_cells_and_the_overlay_as_they_were()
    {
        var grid = Grid();
        grid.spawnGridSource = (_, cells, areas) =>
        {
            Array.Fill(cells, (byte)0);
            cells[5] = 1;
            Areas("1110000").CopyTo(areas, 0);
            return true;
        };
        grid.UpdateCells(1);
        var before = grid.cells!.ToArray();

        // This source overwrites the cells before it refuses, so the test fails if a refused
        // answer's writes reach the grid's own cells.
        grid.spawnGridSource = (_, cells, areas) =>
        {
            Array.Fill(cells, (byte)1);
            return false;
        };
        grid.UpdateCells(1);

        Assert.Equal(before, grid.cells);
        Assert.True(grid.OverlayShown);
        Assert.Equal(1, grid.OverlayBuilds);
    }

    [Fact]
    public void Blocking_the_enemy_opens_the_own_areas_only_and_keeps_the_neutral_entry_as_it_was()
    {
        var grid = Grid();
        grid.BlockEnemy(true);

        Assert.Equal(Areas("1110000"), grid.AllowedAreas);
        // Cells are stored row by row, so an index is column + row * Columns.
        Assert.True(grid.OverlayShown);
        // The own half starts at row 19; the seam and the enemy's half stay closed.
        Assert.Equal(1, grid.cells![3 + (19 * PlainArenaMarkup.Columns)]);
        Assert.Equal(1, grid.cells![17 + (35 * PlainArenaMarkup.Columns)]);
        Assert.Equal(0, grid.cells![3 + (18 * PlainArenaMarkup.Columns)]);
        Assert.Equal(0, grid.cells![3 + (5 * PlainArenaMarkup.Columns)]);

        // The last of the seven entries is the neutral one. Once an answer has opened it, blocking
        // the enemy must give 1110001, not the 1110000 seen above.
        grid.spawnGridSource = (_, _, areas) =>
        {
            Areas("0000001").CopyTo(areas, 0);
            return true;
        };
        grid.UpdateCells(0);
        grid.BlockEnemy(true);
        Assert.Equal(Areas("1110001"), grid.AllowedAreas);

        grid.BlockEnemy(false);
        Assert.False(grid.OverlayShown);
    }

    [Fact]
    public void The_overlay_hides_when_the_last_preview_lets_go_and_more_lettings_go_do_not_keep_it_away()
    {
        var grid = Grid();
        // This is the second viewer after the one from Grid, so one HideArea leaves the overlay
        // up. The third HideArea is one too many, and a count that fell below zero would swallow
        // the next ShowArea.
        grid.ShowArea(true);
        grid.BlockEnemy(true);
        grid.HideArea();
        Assert.True(grid.OverlayShown);

        grid.HideArea();
        grid.HideArea();
        Assert.False(grid.OverlayShown);
        grid.ShowArea(true);
        Assert.True(grid.OverlayShown);
    }
}
