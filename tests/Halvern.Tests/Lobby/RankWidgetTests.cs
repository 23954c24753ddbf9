/*
 * Drives a RankWidget on a headless host and watches what it shows, how many emitters run and
 * which callbacks it raises. Rank() builds the widget with its parts, sets its limits and steps
 * the host once; a test then sets Medals or an icon and, where the change is animated, calls
 * Settle to step until it has ended. The callbacks append to the raised list, which the tests read
 * at the end. The content pools are static, so they are cleared before and after each test.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Halvern.Content;
using Halvern.UI.Lobby;
using Kestrune.UI;
using Kestrune.UI.View;

namespace Halvern.Tests.Lobby;

/// <summary>The stand-alone rank bar: its first value, flying gains, gliding losses, bounds and icons.</summary>
public sealed class RankWidgetTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> raised = new();

    public RankWidgetTests() => ContentInstancier.ClearAllPools();

    public void Dispose()
    {
        // The pools are emptied while the host still exists, so the host goes last.
        ContentInstancier.ClearAllPools();
        host.Dispose();
    }

    /// <summary>
    /// Builds an awake widget that has its limits but no medals yet, so the first Medals a test
    /// sets counts as the first value.
    /// </summary>
    private RankWidget Rank(int min = 800, int max = 900)
    {
        var root = new GameObject("Root", rectTransform: true);
        root.AddComponent<Canvas>();
        var o = new GameObject("Rank", rectTransform: true);
        o.transform.SetParent(root.transform, false);
        o.AddComponent<Canvas>();
        o.AddComponent<Button>();
        // The component wakes as it is added: its parts are in place before.
        o.SetActive(false);
        var rank = o.AddComponent<RankWidget>();
        rank.medalCollector = LobbyParts.Bar(o.transform, "Medals", Engine.Mathematics.Color.white, 26, 0f, 0f, 1f, 0.5f);
        // Tests push the value past both limits, to 905 over 900 and 790 under 800, so the bar
        // runs unclamped.
        rank.medalCollector.clamp = false;
        rank.medalsEmitter = LobbyParts.CounterEmitter(o.transform, "MedalBurst", Engine.Mathematics.Color.white);
        rank.leagueIcon = WindowRoot.Child<Image>(o.transform, "League");
        rank.divisionIcon = WindowRoot.Child<Image>(o.transform, "Division");
        o.SetActive(true);
        // The callbacks are attached before the limits are set, so anything raised by setting them
        // would be recorded too.
        rank.onFull = () => raised.Add("full");
        rank.onEmpty = () => raised.Add("empty");
        rank.onClick = () => raised.Add("click");
        rank.MaxMedal = max;
        rank.MinMedal = min;
        host.Step();
        return rank;
    }

    /// <summary>
    /// Reaching the number is not enough: the bar must also have stopped animating, so that
    /// callbacks are checked against a finished change.
    /// </summary>
    private void Settle(RankWidget rank, int value) =>
        new Engine.Testing.StepDriver(host).Until("the counter settled", () => rank.ShownMedals == value && !rank.medalCollector!.IsAnimating, 900);

    /// <summary>
    /// The true argument takes in inactive children, so an emitter on a hidden object is counted as
    /// well.
    /// </summary>
    private static int Bursts(RankWidget rank) => rank.GetComponentsInChildren<EmitToCollector>(true).Count(e => e.IsEmitting);

    [Fact]
    public void The_first_value_shows_at_once_a_gain_flies_in_and_crossing_the_limit_reports_full()
    {
        var rank = Rank();
        rank.Medals = 880;
        Assert.Equal(880, rank.ShownMedals);
        Assert.Equal(0, Bursts(rank));

        // Only this second value is a gain: it goes from 880 to 905, starts one burst and crosses
        // the limit of 900.
        rank.Medals = 905;
        Assert.Equal(1, Bursts(rank));
        Settle(rank, 905);
        Assert.Contains("full", raised);
    }

    [Fact]
    public void A_loss_glides_down_without_medals_flying_and_below_the_offset_reports_empty()
    {
        var rank = Rank();
        rank.Medals = 820;

        rank.Medals = 790;
        Assert.Equal(0, Bursts(rank));
        // No host step has run since the loss was set, so the old value still shows. The glide to
        // 790 happens inside Settle.
        Assert.Equal(820, rank.ShownMedals);
        Settle(rank, 790);
        Assert.Contains("empty", raised);
    }

    /// <summary>
    /// Medals of 0 with a limit of 0 or -1 hide the counter. Either a positive limit or some medals
    /// is enough to show it.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(0, -1, false)]
    [InlineData(0, 100, true)]
    [InlineData(12, 0, true)]
    public void The_counter_hides_only_with_no_medals_and_no_limit(int medals, int max, bool shown)
    {
        var rank = Rank(0, max);
        rank.Medals = medals;
        Assert.Equal(shown, rank.medalCollector!.gameObject.activeSelf);
    }

    [Fact]
    public void Icons_fit_the_league_picture_and_a_missing_division_hides_its_image()
    {
        var rank = Rank();
        var texture = new Texture(64, 32);
        var picture = new Sprite(texture, new Engine.Mathematics.Rect(0, 0, 64, 32), new Vector2(0.5f, 0.25f));
        var before = rank.leagueIcon!.rectTransform.sizeDelta;

        // A null league icon leaves the image's size alone, unlike a null division icon, which
        // disables its image.
        rank.LeagueIcon = null;
        Assert.Equal(before, rank.leagueIcon.rectTransform.sizeDelta);
        rank.LeagueIcon = picture;
        // The 64 by 32 sprite keeps its size in HD and doubles to 128 by 64 otherwise.
        var scale = Halvern.Windows.GraphicSettings.IsHD ? 1f : 2f;
        Assert.Equal(new Vector2(64 * scale, 32 * scale), rank.leagueIcon.rectTransform.sizeDelta);
        Assert.Equal(new Vector2(0.5f, 0.25f), rank.leagueIcon.rectTransform.pivot);

        rank.DivisionIcon = picture;
        Assert.True(rank.divisionIcon!.enabled);
        rank.DivisionIcon = null;
        Assert.False(rank.divisionIcon.enabled);

        rank.GetComponent<Button>()!.onClick.Invoke();
        // The whole list is compared, so building the widget and changing its icons must not have
        // raised full or empty.
        Assert.Equal(["click"], raised);
    }
}
