/*
 * Checks dragging, dropping and drag forwarding by playing scripted pointer input through a
 * headless scene. The script only queues input, and nothing happens until Play runs the queued
 * frames, so state in mid-drag is read between two calls to Play. Cards start in the hand, move to
 * the drag layer while they are dragged, and go back to the hand after an accepted or a refused
 * drop. Cards, slot and forwarding targets write to one shared log, which makes the order of
 * events across objects testable.
 */
using System.Numerics;
using Engine.Core;
using Engine.EventSystems;
using Engine.UI;
using Kestrune.UI;

namespace Kestrune.Tests.Presentation.DragDrop;

public sealed class DragDropTests : IDisposable
{
    private readonly WidgetScene scene = new();
    private readonly List<string> log = new();
    private readonly RectTransform hand;
    private readonly RectTransform layer;

    public DragDropTests()
    {
        hand = scene.Rect("hand", new Vector2(0, -300), new Vector2(500, 150));
        layer = scene.Rect("drag layer", Vector2.Zero, new Vector2(540, 960));
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// A card must be given its drag space, because that is the parent it takes while it is
    /// dragged. Log entries carry the card's name, so events from several cards can be told apart.
    /// </summary>
    private Draggable Card(string name, Vector2 center)
    {
        var img = WidgetScene.Add<Image>(name, hand, center, new Vector2(80, 120));
        var d = img.gameObject.AddComponent<Draggable>();
        d.dragSpace = layer;
        d.onDragAccepted.AddListener(() => log.Add(name + ".dragAccepted"));
        d.onDropValidated.AddListener(() => log.Add(name + ".dropValidated"));
        return d;
    }

    private DropReceiver Slot(Vector2 center)
    {
        var img = WidgetScene.Add<Image>("slot", scene.Canvas.transform, center, new Vector2(200, 200));
        var r = img.gameObject.AddComponent<DropReceiver>();
        r.onDropEvent.AddListener(() => log.Add("slot.dropEvent"));
        var v = img.gameObject.AddComponent<VisualEventLog>();
        // The visual event lands in the same list as the listener above, so its place after the
        // drop event can be checked too.
        v.watched = DropReceiver.DropEventName;
        v.log = log;
        return r;
    }

    /// <summary>
    /// The distances are relative to the threshold: 2 pixels short of it must leave the card in the
    /// hand, and 4 pixels past it must start the drag.
    /// </summary>
    [Theory]
    [InlineData(-2f, false)]
    [InlineData(4f, true)]
    public void A_drag_begins_only_past_the_threshold_the_ui_manager_sets(float beyond, bool begins)
    {
        // The UI manager sets the event system's drag threshold from the screen; the draggable adds none.
        scene.Events.gameObject.AddComponent<UIManager>();
        int threshold = scene.Events.pixelDragThreshold;
        Assert.Equal(UIManager.PixelDragValue(Engine.Platform.Screen.dpi, 540, 960), threshold);
        var card = Card("card", new Vector2(-100, 0));
        scene.Settle();
        var from = WidgetScene.Center(card);

        scene.Host.Script.PressMouse(from);
        scene.Host.Script.MoveMouse(from + new Vector2(threshold + beyond, 0));
        // The extra frame runs with the button still down. No release is queued, so the assertions
        // see the drag while it is going on.
        scene.Host.Script.QueueFrame(_ => { });
        scene.Play();

        Assert.Equal(begins, card.IsDragging);
        Assert.Equal(begins ? ["card.dragAccepted"] : [], log);
        Assert.Equal(begins ? layer : hand, card.transform.parent);
    }

    [Fact]
    public void An_accepted_drop_raises_its_three_events_in_order_and_is_home_in_the_same_frame()
    {
        var left = Card("left", new Vector2(-150, 0));
        var card = Card("card", new Vector2(0, 0));
        Card("right", new Vector2(150, 0));
        var slot = Slot(new Vector2(0, 250));
        string atDrop = "";
        var home = Vector3.Zero;
        // The listener records where the card is at the moment of the event. It reads the home
        // variable only when it runs, so the value assigned after settling counts. The expected
        // "hand 1 True" means the card is already back between its neighbours when the slot hears
        // of the drop.
        slot.onDropEvent.AddListener(() => atDrop = $"{card.transform.parent?.name} {card.transform.GetSiblingIndex()} {Vector3.Distance(card.transform.position, home) < 1e-3f}");
        scene.Settle();
        home = card.transform.position;

        var from = WidgetScene.Center(card);
        scene.Host.Script.PressMouse(from);
        scene.Host.Script.MoveMouse(from + new Vector2(0, 60));
        scene.Host.Script.QueueFrame(_ => { });
        scene.Play();
        Assert.True(card.IsDragging);
        Assert.Same(layer, card.transform.parent);
        // While dragged, the card lets raycasts through; otherwise it would cover the slot under
        // the pointer and the slot would never receive the drop.
        Assert.False(card.GetComponent<CanvasGroup>()!.blocksRaycasts);

        scene.Host.Script.MoveMouse(WidgetScene.Center(slot));
        scene.Host.Script.ReleaseMouse(WidgetScene.Center(slot));
        scene.Play();

        Assert.Equal(["card.dragAccepted", "card.dropValidated", "slot.dropEvent", DropReceiver.DropEventName], log);
        Assert.Equal("hand 1 True", atDrop);
        Assert.False(card.IsDragging);
        Assert.False(card.IsRestoring);
        Assert.True(Vector3.Distance(home, card.transform.position) < 1e-3f, $"{card.transform.position} is not home at {home}");
        Assert.Same(left.transform, hand.GetChild(0));
        Assert.True(card.GetComponent<CanvasGroup>()!.blocksRaycasts);
    }

    [Fact]
    public void A_refused_drop_glides_home_snaps_within_1_unit_and_ignores_a_new_drag_meanwhile()
    {
        var card = Card("card", new Vector2(-100, 0));
        Card("other", new Vector2(100, 0));
        scene.Settle();
        var home = card.transform.position;
        var from = WidgetScene.Center(card);

        // No slot exists in this test, so the release finds no receiver and the card has to travel
        // back.
        scene.Host.Script.Drag(from, from + new Vector2(200, 500), steps: 6);
        scene.Play();
        Assert.True(card.IsRestoring);

        // A second drag starts while the card is on its way back: it is ignored.
        var now = new Vector2(card.transform.position.X, card.transform.position.Y);
        scene.Host.Script.Drag(now, now + new Vector2(0, -200), steps: 4);
        float last = float.MaxValue;
        int frames = 0;
        // Every frame must bring the card strictly closer to home, and the large start value lets
        // the first comparison pass. The limit of 300 frames ends the loop if the card never
        // arrives, and the check of IsRestoring after it then fails.
        while (card.IsRestoring && frames++ < 300)
        {
            scene.Host.Step();
            float distance = Vector3.Distance(card.transform.position, home);
            Assert.True(distance < last, $"frame {frames}: {distance} is not closer than {last}");
            last = distance;
        }

        // A single accepted entry proves the second drag was ignored, since a drag that began
        // would have logged another one.
        Assert.Equal(["card.dragAccepted"], log);
        Assert.False(card.IsRestoring);
        Assert.True(Vector3.Distance(home, card.transform.position) < 1e-3f, $"{card.transform.position} is not home at {home}");
        Assert.Same(hand, card.transform.parent);
        Assert.Equal(0, card.transform.GetSiblingIndex());
    }

    [Fact]
    public void With_two_draggables_hovering_the_state_follows_the_last_event_not_the_list()
    {
        var a = Card("a", new Vector2(-150, 0));
        var b = Card("b", new Vector2(150, 0));
        var slot = Slot(new Vector2(0, 250));
        var journal = new StateJournal(slot.GetSupportedStates());
        slot.RegisterBehaviour(journal);
        scene.Settle();
        var target = WidgetScene.Center(slot);
        var script = scene.Host.Script;

        script.TouchDown(1, WidgetScene.Center(a));
        script.TouchDown(2, WidgetScene.Center(b));
        for (int i = 1; i <= 6; i++)
        {
            var pa = Vector2.Lerp(WidgetScene.Center(a), target + new Vector2(-30, 0), i / 6f);
            var pb = Vector2.Lerp(WidgetScene.Center(b), target + new Vector2(30, 0), i / 6f);
            // Both touches move in the same frame, which separate calls for each finger would not
            // express. Positions are computed while queueing, when the cards still rest in the
            // hand, so the path starts at their home centres.
            script.QueueFrame(f => { f.touchPositions[0] = pa; f.touchPositions[1] = pb; });
        }
        scene.Play();
        Assert.Equal([a, b], slot.OverObjects);

        for (int i = 1; i <= 4; i++)
        {
            // The slot reaches 100 units below its centre, so the first step of 120 already takes
            // card a out while card b stays.
            var pa = target + new Vector2(-30, -120 * i);
            script.TouchMove(1, pa);
        }
        scene.Play();

        Assert.Equal([b], slot.OverObjects);
        Assert.Equal(StateNameHash(DropReceiver.NormalStateName), slot.CurrentState);
        // Two cards came in, yet the journal holds a single change to Over. The exit of card a
        // then leads to Normal even though card b still hovers.
        Assert.Equal(["enter none", "exit none", "enter DropReceiver.Over", "exit DropReceiver.Over", "enter DropReceiver.Normal"], journal.Entries);

        // A receiver forgets hovering draggables that are no longer dragged.
        script.TouchUp(1);
        script.TouchUp(2);
        scene.Play();
        slot.ClearInvalidOverObjects();
        Assert.Empty(slot.OverObjects);
    }

    /// <summary>
    /// The receiver reports its current state as a hash, so the expected name has to be hashed the
    /// same way before comparing.
    /// </summary>
    private static int StateNameHash(string name) => Nexor.Stavex.StateNameHash.Of(name);

    private sealed class BeginDragLog : Behaviour, IBeginDragHandler, IDragHandler
    {
        public List<string> log = new();

        public void OnBeginDrag(PointerEventData eventData) => log.Add(name + ".begin");

        public void OnDrag(PointerEventData eventData) => log.Add(name + ".drag");
    }

    /// <summary>
    /// The larger absolute distance decides, so -40 counts as horizontal, and the tie at 20 goes to
    /// vertical. The last two rows differ: a vertical drag without a vertical target goes nowhere,
    /// while a horizontal drag without a horizontal target goes to the vertical one.
    /// </summary>
    [Theory]
    [InlineData(40f, 12f, true, true, "horizontal")]
    [InlineData(12f, 40f, true, true, "vertical")]
    [InlineData(20f, 20f, true, true, "vertical")]
    [InlineData(-40f, 12f, true, true, "horizontal")]
    [InlineData(12f, 40f, true, false, "")]
    [InlineData(40f, 12f, false, true, "vertical")]
    public void A_drag_start_is_forwarded_by_its_dominant_direction(float dx, float dy, bool withHorizontal, bool withVertical, string expected)
    {
        var page = WidgetScene.Add<Image>("page", scene.Canvas.transform, Vector2.Zero, new Vector2(300, 300));
        var forwarding = page.gameObject.AddComponent<DragForwarding>();
        var horizontal = new GameObject("horizontal").AddComponent<BeginDragLog>();
        var vertical = new GameObject("vertical").AddComponent<BeginDragLog>();
        // Both targets write to the test's list instead of their own, so an event sent to the
        // wrong one can't go unnoticed.
        horizontal.log = vertical.log = log;
        forwarding.horizontalForward = withHorizontal ? horizontal.gameObject : null;
        forwarding.verticalForward = withVertical ? vertical.gameObject : null;
        scene.Settle();
        var from = WidgetScene.Center(page);

        scene.Host.Script.Drag(from, from + new Vector2(dx, dy), steps: 2);
        scene.Play();

        if (expected.Length == 0)
        {
            Assert.Empty(log);
        }
        else
        {
            Assert.Equal(expected + ".begin", log[0]);
            Assert.All(log, e => Assert.StartsWith(expected, e, StringComparison.Ordinal));
            Assert.Contains(expected + ".drag", log);
        }
    }
}
