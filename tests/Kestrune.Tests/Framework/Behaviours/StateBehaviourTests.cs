/*
 * Covers what state behaviours share: registering with a host, finding rows by name hash, handling
 * visual events, reporting durations and surviving a clone. SelectorBehaviour tests look at which
 * child objects are active, while JournalBehaviour tests compare the recorded hook calls. Most
 * hosts are LimitedCollector objects built inactive by NewHost, so that children and configuration
 * are ready before activation registers the behaviour and enters "empty". One test uses
 * InGameAction instead, to cover a host whose states come from an enum.
 */
using Engine.Core;
using Engine.Hosting;
using Kestrune.Event;
using Kestrune.StateMachine.Behaviour;
using Kestrune.Tests.Framework.StateMachine;
using Nexor.Stavex;

namespace Kestrune.Tests.Framework.Behaviours;

public sealed class StateBehaviourTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static StateConfig Row(string name, object? data) => new() { stateName = name, stateHash = StateNameHash.Of(name), data = data };

    /// <summary>
    /// Returns the root still inactive; the caller adds children and behaviours and then activates
    /// it.
    /// </summary>
    private static (GameObject Root, LimitedCollector Host) NewHost()
    {
        var root = new GameObject("counter");
        root.SetActive(false);
        return (root, root.AddComponent<LimitedCollector>());
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        // Parents without keeping the world position, so the child's local transform stays as it
        // was.
        child.transform.SetParent(parent.transform, false);
        return child;
    }

    [Fact]
    public void ASelectorShowsOnlyTheChildOfTheCurrentState()
    {
        var (root, collector) = NewHost();
        var selectorObject = Child(root, "looks");
        var empty = Child(selectorObject, "empty");
        var progress = Child(selectorObject, "progress");
        var full = Child(selectorObject, "full");
        var selector = selectorObject.AddComponent<SelectorBehaviour>();

        root.SetActive(true);
        // No Change call has run yet: registering on activation enters the collector's initial
        // "empty" state, which picks this child.
        Assert.Equal((true, false, false), (empty.activeSelf, progress.activeSelf, full.activeSelf));

        collector.Change("full");
        Assert.Equal((false, false, true), (empty.activeSelf, progress.activeSelf, full.activeSelf));

        // An unknown state answers false but still hides the child shown before, so the selector
        // is left with nothing visible.
        Assert.False(selector.OnEnterState(StateNameHash.Of("LimitedCollector.missing")));
        Assert.Equal((false, false, false), (empty.activeSelf, progress.activeSelf, full.activeSelf));
    }

    [Fact]
    public void ASelectorUnderTheEnumHostAnswersToItsStateKeys()
    {
        var root = new GameObject("card");
        root.SetActive(false);
        var action = root.AddComponent<InGameAction>();
        var ready = Child(root, "Ready");
        var placing = Child(root, "Placing");
        root.SetActive(true);
        action.Begin(ActionState.Ready);
        // Added after Begin, on an active object, so the selector has to pick up the current Ready
        // state as it registers.
        root.AddComponent<SelectorBehaviour>();

        Assert.Equal((true, false), (ready.activeSelf, placing.activeSelf));
        action.State = ActionState.Placing;
        Assert.Equal((false, true), (ready.activeSelf, placing.activeSelf));
    }

    [Fact]
    public void WithoutDriveNameChildrenAnswerToBareStateNames()
    {
        var (root, collector) = NewHost();
        var looks = Child(root, "looks");
        var open = Child(looks, "Open");
        // The child is switched off before the selector is added, so that useDriveName can be
        // changed before the selector first becomes active.
        looks.SetActive(false);
        var selector = looks.AddComponent<SelectorBehaviour>();
        selector.useDriveName = false;
        root.SetActive(true);
        looks.SetActive(true);

        // With the drive name off, the hash of plain "Open" matches the child, with no
        // "LimitedCollector." prefix.
        Assert.True(selector.OnEnterState(StateNameHash.Of("Open")));
        Assert.True(open.activeSelf);
        // Switching the root and the child on separately must still give one registration, not
        // two.
        Assert.Single(collector.registered);
    }

    [Fact]
    public void ABehaviourWithoutAHostNeverRegisters()
    {
        // There is no state machine on this object or above it, so no state is entered and the
        // journal stays empty.
        var lone = new GameObject("lone").AddComponent<JournalBehaviour>();
        Assert.Empty(lone.journal);
    }

    [Fact]
    public void RowsAreFoundByHashAndMissingRowsChangeNothingUnlessNullIsAllowed()
    {
        var (root, collector) = NewHost();
        var b = root.AddComponent<JournalBehaviour>();
        b.configuration = new BehaviourConfig<string> { statesConfig = [Row("LimitedCollector.full", "glow"), Row("Button.onClick", "pulse")] };
        root.SetActive(true);

        collector.Change("full");
        collector.Change("progress");
        Assert.False(b.OnEnterState(StateNameHash.Of("LimitedCollector.nothing")));
        b.OnExitState(0);
        // Entering and leaving "full" are the sole entries: "empty", "progress", the unknown name
        // and the hash 0 find no row and are skipped.
        Assert.Equal(new[] { "enter glow", "exit glow" }, b.journal);

        b.journal.Clear();
        b.AllowNull = true;
        // Once null is allowed, the same missing row reaches the hooks with null data and the
        // answer turns from false to true.
        Assert.True(b.OnEnterState(StateNameHash.Of("LimitedCollector.nothing")));
        b.OnExitState(0);
        Assert.Equal(new[] { "enter null", "exit null" }, b.journal);
    }

    [Fact]
    public void VisualEventsOnTheObjectUseTheSameTable()
    {
        var (root, _) = NewHost();
        var b = root.AddComponent<JournalBehaviour>();
        b.configuration = new BehaviourConfig<string> { statesConfig = [Row("Button.onClick", "pulse")] };
        root.SetActive(true);
        // Drops whatever activation may have written, so the comparison below concerns the two
        // events alone.
        b.journal.Clear();

        new VisualEvent(root, "Button.onClick").Execute();
        // No row has this name, and null is not allowed by default, so the event leaves no entry.
        new VisualEvent(root, "Button.onOther").Execute();

        Assert.Equal(new[] { "event pulse" }, b.journal);
    }

    [Theory]
    [InlineData("LimitedCollector.full", 0.4f)]
    [InlineData("LimitedCollector.empty", 0f)]
    public void DurationComesFromTheRowData(string state, float expected)
    {
        var b = new GameObject("b").AddComponent<JournalBehaviour>();
        // Without a configuration the duration is zero for either state, rather than an error.
        Assert.Equal(0f, b.GetDuration(StateNameHash.Of(state)));
        b.configuration = new BehaviourConfig<string> { statesConfig = [Row("LimitedCollector.full", "glow")] };

        // "glow" has four characters, and 4 / 10 gives 0.4; "empty" has no row and so stays at
        // zero.
        Assert.Equal(expected, b.GetDuration(StateNameHash.Of(state)), 4);
    }

    [Fact]
    public void ARowOfAnotherKindIsACastFailureNamingTheRow()
    {
        // StateConfig holds its data as a plain object, so a number fits in a table meant for
        // strings and the mismatch shows up at lookup.
        var config = new BehaviourConfig<string> { statesConfig = [Row("LimitedCollector.full", 12)] };

        var error = Assert.Throws<InvalidCastException>(() => config.GetStateConfiguration(StateNameHash.Of("LimitedCollector.full")));

        Assert.Contains("LimitedCollector.full", error.Message);
        // An unknown hash is an ordinary miss and gives null, unlike a row whose data has the
        // wrong type.
        Assert.Null(config.GetStateConfiguration(StateNameHash.Of("other")));
    }

    [Fact]
    public void AClonedHostAndSelectorWorkOnTheirOwn()
    {
        var (root, collector) = NewHost();
        var looks = Child(root, "looks");
        var full = Child(looks, "full");
        Child(looks, "empty");
        looks.AddComponent<SelectorBehaviour>();
        root.SetActive(true);

        var copy = EngineObject.Instantiate(root);
        var copyCollector = copy.GetComponent<LimitedCollector>()!;
        // Only the copy changes state, so any effect on the first object would mean the two share
        // a registration or a child.
        copyCollector.Change("full");

        // Each collector holds one selector: the copy's selector registers with the copy's
        // collector and does not join the first list.
        Assert.Single(collector.registered);
        Assert.Single(copyCollector.registered);
        Assert.False(full.activeSelf);
        Assert.True(copy.transform.Find("looks/full")!.gameObject.activeSelf);
    }
}
