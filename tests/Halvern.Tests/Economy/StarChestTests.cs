/*
 * Drives two chest widgets frame by frame under a headless host and reads what they show. The star
 * chest holds a set value and a shown one, which trails behind while stars fly; StarChest() builds
 * it with its counter, emitter and list of reported values, and Land() steps the host until the
 * two agree. The reward chest slot gets a reward and is read for its badge, its glow and their
 * drawing order. The padlock and star pictures are checked by sampling pixels.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Halvern.Content;
using Halvern.Economy;
using Halvern.Meta;
using Halvern.UI.Lobby;
using State = Halvern.Economy.ChestSlotWidget.SlotState;

namespace Halvern.Tests.Economy;

/// <summary>The star chest's counter with its flying stars, and the decorations that follow a slot's state.</summary>
public sealed class StarChestTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The host field is initialised before this body runs, so the pools are emptied with a host
    /// already alive. They are reached statically, and objects pooled by an earlier test must not
    /// be handed out here.
    /// </summary>
    public StarChestTests() => ContentInstancier.ClearAllPools();

    public void Dispose()
    {
        // The pools go first, while the host that their objects lived under still exists.
        ContentInstancier.ClearAllPools();
        host.Dispose();
    }

    /// <summary>
    /// Whole milliseconds since the Unix epoch, the form creationDate takes: one minute past it
    /// gives 60000. The cast is unsigned, so the time must not lie before 1970.
    /// </summary>
    private static ulong Ms(DateTime t) => (ulong)(t - DateTime.UnixEpoch).TotalMilliseconds;

    private static GameObject Canvas()
    {
        var root = new GameObject("Row", rectTransform: true);
        root.AddComponent<Canvas>();
        return root;
    }

    // Built as the battle page builds it: a counter bar and a burst template under the slot.
    private (StarChestWidget Star, List<int> Reported) StarChest()
    {
        var slotObject = new GameObject("StarChest", rectTransform: true);
        slotObject.transform.SetParent(Canvas().transform, false);
        var star = slotObject.AddComponent<StarChestWidget>();
        star.slotIndex = 5;
        star.stars = LobbyParts.Bar(star.transform, "Stars", Engine.Mathematics.Color.white, 26, 0f, 0f, 1f, 0.3f);
        star.stars.SetLimit(10);
        star.collectTarget = star.stars.transform;
        star.starEmitter = LobbyParts.CounterEmitter(star.transform, "StarBurst", Engine.Mathematics.Color.white);
        var reported = new List<int>();
        star.onChange = reported.Add;
        host.Step();
        // A ready star chest: its own countdown is long over.
        star.Reward = new MetaRewardsData.Reward { assetId = "chest30", staticId = 430, creationDate = Ms(Engine.Timing.Time.UtcNow.AddDays(-1)), consumeCooldown = 60 };
        host.Step();
        return (star, reported);
    }

    /// <summary>
    /// All three conditions are needed. Right after a gain no emitter exists yet while the count is
    /// still old, and the count can be right while the bar still animates. A flight that never ends
    /// fails at the limit of 600.
    /// </summary>
    private void Land(StarChestWidget star) =>
        new Engine.Testing.StepDriver(host).Until("the stars landed", () => star.ShownStars == star.Stars && star.ActiveEmitter is null && !star.stars!.IsAnimating, 600);

    [Fact]
    public void Won_stars_fly_in_and_count_up_one_by_one_and_the_last_one_opens_the_chest()
    {
        var (star, reported) = StarChest();
        star.MaxStars = 10;
        star.Stars = 3;
        // The first value set is a starting point and not a gain, so 3 shows at once without a
        // flight.
        Assert.Null(star.ActiveEmitter);
        Assert.Equal(3, star.ShownStars);
        host.Step();
        Assert.Equal(State.Stars, star.State);

        // Drops what the starting value reported, so the list below holds the reports of this
        // flight alone.
        reported.Clear();
        star.Stars = 7;
        // They take off in the slot's next frame.
        Assert.Null(star.ActiveEmitter);
        host.Step();
        Assert.NotNull(star.ActiveEmitter);
        // They start at the screen's centre, well away from the counter they fly to.
        var centre = new System.Numerics.Vector2(Engine.Platform.Screen.width / 2, Engine.Platform.Screen.height / 2);
        Assert.InRange(System.Numerics.Vector2.Distance(Kestrune.UI.Utilities.GetScreenPostion(star.ActiveEmitter!.transform), centre), 0f, 2f);
        // The counter waits for the stars to arrive: Stars is already 7 here.
        Assert.Equal(3, star.ShownStars);
        Land(star);
        Assert.Equal(7, star.ShownStars);
        // Going from 3 to 7 gives four reports, one for each star, and none is skipped or merged.
        Assert.Equal([4, 5, 6, 7], reported);
        Assert.Equal(State.Stars, star.State);

        star.Stars = 10;
        Land(star);
        // The state is read a little after the landing, since the slot takes up a changed count in
        // a later frame.
        host.Step(2);
        // Two things hold here: the count has reached MaxStars, and the reward, created a day ago
        // with a cooldown of 60 seconds, is over its wait. At 7 of 10 the same reward still gave
        // Stars.
        Assert.Equal(State.Open, star.State);

        // Opening spends them: a lower value shows at once.
        star.Stars = 0;
        Assert.Null(star.ActiveEmitter);
        Assert.Equal(0, star.ShownStars);
        Assert.Equal(State.Stars, star.State);
    }

    /// <summary>
    /// Each row lists the values set in turn, then the count that must show at the end.
    /// </summary>
    public static TheoryData<string, int[], int> Changes => new()
    {
        { "a lower value while stars fly stops them and shows at once", [2, 9, 5], 5 },
        { "a second gain while the first flies adds to it", [2, 5, 8], 8 },
        { "an equal value moves nothing", [4, 4], 4 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_counter_ends_at_the_last_value_set(string what, int[] values, int shown)
    {
        var (star, _) = StarChest();
        foreach (var v in values)
        {
            star.Stars = v;
            // Three frames let a flight take off, as it starts in the frame after the gain, so the
            // next value can meet stars still in the air.
            host.Step(3);
        }
        Land(star);
        Assert.True(shown == star.ShownStars, what + ": shows " + star.ShownStars);
        Assert.Equal(values[^1], star.Stars);
    }

    /// <summary>
    /// The double is the seconds since the chest was started, against a cooldown of 600: 10 is
    /// still opening, while 700 is past it and glows without a badge. An empty asset id stands for
    /// an empty slot, which shows neither.
    /// </summary>
    public static TheoryData<string, bool, double, string?, bool> Decorated => new()
    {
        { "", false, 0, null, false },
        { "chest20", true, 0, "Locked", false },
        { "chest20", false, 10, "Opening", false },
        { "chest20", false, 700, null, true },
    };

    [Theory]
    [MemberData(nameof(Decorated))]
    public void A_slot_shows_the_decoration_of_its_state_only(string asset, bool locked, double started, string? badge, bool glow)
    {
        var slotObject = new GameObject("Slot0", rectTransform: true);
        slotObject.transform.SetParent(Canvas().transform, false);
        var slot = slotObject.AddComponent<RewardChestWidget>();
        ChestSlotDecorations.Build(slot);
        host.Step();
        slot.Reward = new MetaRewardsData.Reward
        {
            assetId = asset,
            staticId = 420,
            creationDate = locked ? 0 : Ms(Engine.Timing.Time.UtcNow.AddSeconds(-started)),
            consumeCooldown = 600,
            isLocked = locked,
        };
        host.Step();

        var badges = slot.transform.Find("StateBadges")!;
        // Collects the names of the active badges, so a second badge left on from another state
        // fails the test as well as a missing one.
        var shown = Enumerable.Range(0, badges.childCount).Select(badges.GetChild).Where(c => c.gameObject.activeSelf).Select(c => c.name).ToArray();
        Assert.Equal(badge is null ? [] : [badge], shown);
        Assert.Equal(glow, slot.transform.Find("StateBack")!.Find("Open")!.gameObject.activeSelf);
        // The glow stands behind the chest picture, the badges in front of everything.
        Assert.Equal(0, slot.transform.Find("StateBack")!.GetSiblingIndex());
        Assert.Equal(slot.transform.childCount - 1, badges.GetSiblingIndex());
    }

    [Fact]
    public void The_padlock_and_the_star_stand_upright()
    {
        // The texture's row 0 is its top: a padlock's wide body is below its narrow shackle, a star's point is up.
        static bool Ink(State state, float u, float v)
        {
            // Takes u and v from -1 to 1 across the sprite's rect, with v pointing up. For u 0.55
            // and v -0.5 the pixel lies 0.775 of the width from the left and 0.75 of the height
            // from the top.
            var sprite = ChestSlotDecorations.SpriteOf(state);
            int x = (int)sprite.rect.x + (int)((u + 1f) / 2f * sprite.rect.width);
            int y = (int)sprite.rect.y + (int)((1f - v) / 2f * sprite.rect.height);
            // More than about half opaque counts as drawn, so faint edge pixels do not.
            return sprite.texture!.GetPixel(x, y).a > 128;
        }

        Assert.True(Ink(State.Locked, 0.55f, -0.5f), "the padlock's body is at the bottom");
        Assert.False(Ink(State.Locked, 0.55f, 0.5f), "nothing beside the shackle at the top");
        Assert.True(Ink(State.Stars, 0f, 0.8f), "the star's top point");
        Assert.False(Ink(State.Stars, 0f, -0.8f), "between the star's lower points");
    }
}
