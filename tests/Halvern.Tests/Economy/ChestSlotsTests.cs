/*
 * Drives a small chest row built in code, with a reward slot at index 0 and a free chest at index
 * 4, on a headless host. A test hands the row a record, steps the host, and reads the slot's
 * state, texts or picture; records take effect in a step, not when assigned. Chest start times are
 * counted back from the engine's clock, so stepping with a frame time moves the countdown.
 * Pictures come through ContentInstancier from a controlled loader, whose requests the tests
 * complete themselves.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Halvern.Content;
using Halvern.Economy;
using Halvern.Meta;
using Halvern.Tests.Content;
using Halvern.UI.Chest;
using State = Halvern.Economy.ChestSlotWidget.SlotState;

namespace Halvern.Tests.Economy;

/// <summary>The chest row's slots: state from the record and the clock, the countdown texts, and the chest picture of a slot.</summary>
public sealed class ChestSlotsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly ControlledLoader loader = new();

    public ChestSlotsTests()
    {
        // The pools and the loader are static, so they outlive a test. Clearing them here keeps
        // pictures from an earlier test out of this one.
        ContentInstancier.ClearAllPools();
        ContentInstancier.loader = loader;
    }

    public void Dispose()
    {
        // Pools are emptied while the host that their objects live in still exists, and the loader
        // is taken out so that the next user does not get this one.
        ContentInstancier.ClearAllPools();
        ContentInstancier.loader = null;
        host.Dispose();
    }

    private static DateTime Now => Engine.Timing.Time.UtcNow;

    /// <summary>
    /// Milliseconds since the Unix epoch, the unit of a record's creationDate; the fraction is cut
    /// off.
    /// </summary>
    private static ulong Ms(DateTime t) => (ulong)(t - DateTime.UnixEpoch).TotalMilliseconds;

    /// <summary>A chest that started counting <paramref name="started"/> seconds ago (negative: not yet).</summary>
    private static MetaRewardsData.Reward Chest(float cooldown, double started, bool locked = false, uint gems = 60, bool displayed = false, string asset = "chest20") => new()
    {
        assetId = asset,
        staticId = 420,
        creationDate = locked ? 0 : Ms(Now.AddSeconds(-started)),
        consumeCooldown = cooldown,
        isLocked = locked,
        consumeGems = gems,
        displayed = displayed,
    };

    /// <summary>
    /// Builds the smallest row that works: a canvas root with the slots as children, and the texts
    /// and hint the reward slot writes to. The closing step lets the components start before a test
    /// assigns records.
    /// </summary>
    private (ChestSlots Row, RewardChestWidget Slot, Text Time, Text Price) Row()
    {
        var root = new GameObject("Row", rectTransform: true);
        root.AddComponent<Canvas>();
        var row = root.AddComponent<ChestSlots>();
        var slotObject = new GameObject("Slot0", rectTransform: true);
        slotObject.transform.SetParent(root.transform, false);
        var slot = slotObject.AddComponent<RewardChestWidget>();
        slot.chestTime = new GameObject("Time", rectTransform: true).AddComponent<Text>();
        slot.fastOpenPrice = new GameObject("Price", rectTransform: true).AddComponent<Text>();
        slot.hintUnlock = new GameObject("Hint");
        var other = new GameObject("Slot4", rectTransform: true);
        other.transform.SetParent(root.transform, false);
        other.AddComponent<FreeChestWidget>().slotIndex = 4;
        host.Step();
        return (row, slot, slot.chestTime, slot.fastOpenPrice);
    }

    /// <summary>
    /// With the 600 s cooldown used below, 10 s elapsed leaves 590 s and counts down, while 700 s
    /// elapsed is 100 s past the end and open.
    /// </summary>
    public static TheoryData<string, string, bool, double, State> Records => new()
    {
        { "no chest", "", false, 0, State.Empty },
        { "locked", "chest20", true, 0, State.Locked },
        { "counting down", "chest20", false, 10, State.Opening },
        { "time over", "chest20", false, 700, State.Open },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_sets_the_slot_state_in_the_next_frame(string what, string asset, bool locked, double started, State expected)
    {
        var (row, slot, _, _) = Row();
        var record = Chest(600f, started, locked: locked, asset: asset);
        row.Rewards = new MetaRewardsData { rewards = [record] };
        // Assigning only stores the record; the slot changes in the step that follows.
        Assert.Equal(State.Empty, slot.State);
        host.Step();
        Assert.True(expected == slot.State, what);
        // The hint is hidden only for a chest that is present and unlocked, so an empty slot shows
        // it as well as a locked one.
        Assert.Equal(!string.IsNullOrEmpty(record.assetId) && !record.isLocked, !slot.hintUnlock!.activeSelf);
    }

    [Fact]
    public void The_countdown_and_its_price_change_once_a_second_and_the_slot_opens_at_its_end()
    {
        var (row, slot, time, price) = Row();
        // 90 s left of a 3600 s chest worth 60 gems.
        row.Rewards = new MetaRewardsData { rewards = [Chest(3600f, 3510)] };
        host.Step();
        host.Step();
        Assert.Equal(State.Opening, slot.State);
        // 90 / 3600 of 60 gems is 1.5, rounded up to 2.
        Assert.Equal("2 <sprite=6>", price.text);
        var shown = time.text;
        // The steps already took a little of the 90 s, so the last digit is left open.
        Assert.StartsWith("01min 2", shown, StringComparison.Ordinal);
        // 70 frames of 1/60 s are about 1.17 s, enough to pass a full second.
        host.Step(70, 1f / 60f);
        Assert.NotEqual(shown, time.text);

        // A later record while counting moves the end without leaving the state; the last of two in a frame counts.
        var opening = (ChestSlotWidget.OpeningState)slot.CurrentSlotState!;
        slot.Reward = Chest(3600f, 0);
        // 3595 of 3600 s elapsed leaves 5 s; had the first record won, an hour would be left.
        slot.Reward = Chest(3600f, 3595);
        host.Step();
        // The same state object must survive, as a new one would mean the slot left and re-entered
        // its state.
        Assert.Same(opening, slot.CurrentSlotState);
        Assert.InRange((opening.OpenedTime - Now).TotalSeconds, 3, 5.1);
        // Six seconds of frames, more than the five left.
        host.Step(6 * 60, 1f / 60f);
        Assert.Equal(State.Open, slot.State);
    }

    private static GameObject ChestTemplate(string name) => Halvern.UI.Chest.ChestTemplate.Build(name, Engine.Mathematics.Color.white, "C");

    /// <summary>
    /// Compares name hashes on the animator's first layer, because the state info carries no
    /// readable name.
    /// </summary>
    private static bool Plays(ChestWidget chest, string state) => chest.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).shortNameHash == NameHash.Of(state);

    [Fact]
    public void The_chest_picture_drops_in_once_idles_once_displayed_is_highlighted_when_open_and_follows_the_chest_id()
    {
        var (row, slot, _, _) = Row();
        var displayed = new List<int>();
        row.onDisplaySlot = displayed.Add;
        row.Rewards = new MetaRewardsData { rewards = [Chest(600f, 0, locked: true, asset: "chest20")] };
        host.Step();
        Assert.True(slot.Loading);

        // Another chest while the first still loads: that load is given up and the new one asked for.
        row.Rewards = new MetaRewardsData { rewards = [Chest(600f, 0, locked: true, asset: "chest21")] };
        host.Step();
        // Only the second request is completed; the first stays unanswered, so the picture can
        // come from nowhere else.
        loader.Last<GameObject>("ui/chests/chest21").Complete(ChestTemplate("chest21"));
        host.Step(3);
        Assert.Equal("chest21", slot.ChestId);
        var chest = slot.ChestVisual!;
        Assert.StartsWith("chest21", chest.name, StringComparison.Ordinal);
        Assert.Same(slot.chestParent ?? slot.transform, chest.transform.parent);
        host.Step(3);
        // The drop may already have run into the idle within these frames, so either is accepted.
        Assert.True(Plays(chest, "Drop") || Plays(chest, "Idle"), "a new locked chest drops in");
        Assert.Equal([0], displayed);

        // 700 s of a 600 s cooldown makes the chest open. The id is unchanged, so the same picture
        // switches to its highlight.
        row.Rewards = new MetaRewardsData { rewards = [Chest(600f, 700, displayed: true, asset: "chest21")] };
        host.Step(40, 1f / 30f);
        Assert.True(Plays(chest, "Highlight"));
        // The slot reports once for each of the two records shown, even though the second is
        // already marked as displayed.
        Assert.Equal([0, 0], displayed);

        // No chest: the picture goes back to its pool and nothing is asked for.
        var asked = loader.Asked.Count;
        row.Rewards = new MetaRewardsData { rewards = [new MetaRewardsData.Reward { assetId = "" }] };
        host.Step();
        Assert.Null(slot.ChestVisual);
        Assert.Equal(asked, loader.Asked.Count);
        // The reference from before still answers and is merely inactive, as expected of a pooled
        // picture.
        Assert.False(chest.activated);
    }
}
