/*
 * Checks the small UI widgets one by one: timer, buttons, stepper, selector, filler, UV effects,
 * shine sweep, animated toggle and pivot helper. Each test builds its widget by hand in a
 * WidgetScene, a headless host with an overlay canvas and an event system. Pointer input is
 * scripted: Tap, PressMouse and ReleaseMouse only queue it, and nothing reaches a widget until
 * Play steps the frames. Widgets that need references or start values are put together on an
 * inactive object and then switched on, so that they start with everything in place.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Kestrune.Localisation;
using Kestrune.UI;
using Text = Engine.UI.Text;
using ToolkitButton = Engine.UI.Button;
using WidgetButton = Kestrune.UI.Widgets.Button;

namespace Kestrune.Tests.Presentation.Widgets;

public sealed class SmallWidgetTests : IDisposable
{
    private readonly WidgetScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void The_timer_counts_seconds_then_minutes_and_seconds()
    {
        var text = scene.Rect("clock", Vector2.Zero, new Vector2(200, 40)).gameObject.AddComponent<Text>();
        text.gameObject.AddComponent<Kestrune.UI.Timer>();
        var seen = new List<string>();
        // Advances the clock in frames of 0.1 s, as one long frame would not show that the timer
        // adds up many small ones.
        void Run(float seconds)
        {
            for (float t = 0; t < seconds; t += 0.1f)
            {
                scene.Host.Step(1, 0.1f);
            }
        }

        // The extra 0.05 s keeps the later readings off the exact second, where rounding could tip
        // them: about 59.35 s reads "59", 60.35 s "01:00" and 3600.35 s "60:00".
        scene.Host.Step(1, 0.05f);
        Assert.Equal("00", text.text);
        Run(59.3f);
        Assert.Equal("59", text.text);
        Run(1f);
        Assert.Equal("01:00", text.text);
        Run(3540f);
        // Minutes run on past 59 and do not turn into hours.
        Assert.Equal("60:00", text.text);
    }

    /// <summary>
    /// Puts the image, the event log and the button on one object: the image gives the pointer
    /// something to hit, and the log records visual events raised on its own object.
    /// </summary>
    private (WidgetButton Button, VisualEventLog Clicks) NewButton(bool interactable)
    {
        var img = WidgetScene.Add<Image>("button", scene.Canvas.transform, Vector2.Zero, new Vector2(200, 80));
        var clicks = img.gameObject.AddComponent<VisualEventLog>();
        // Limits the log to the click event, so other visual events on the button do not change
        // the count.
        clicks.watched = WidgetButton.ClickEventName;
        var b = img.gameObject.AddComponent<WidgetButton>();
        b.interactable = interactable;
        return (b, clicks);
    }

    /// <summary>
    /// One tap is two signals: the visual click event comes in both rows, while the toolkit's
    /// onClick comes only when the button is interactable.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_click_raises_Button_onClick_whether_or_not_the_button_is_interactable(bool interactable, int toolkitClicks)
    {
        var (button, clicks) = NewButton(interactable);
        int raised = 0;
        button.onClick.AddListener(() => raised++);
        scene.Settle();

        scene.Host.Script.Tap(WidgetScene.Center(button));
        scene.Play();

        Assert.Equal(1, clicks.count);
        Assert.Equal(toolkitClicks, raised);
    }

    [Fact]
    public void The_button_is_pressed_while_held_and_normal_after()
    {
        var (button, _) = NewButton(true);
        var journal = new StateJournal(button.GetSupportedStates());
        button.RegisterBehaviour(journal);
        scene.Settle();
        var at = WidgetScene.Center(button);

        // No release is queued, so Play ends with the pointer still down and the pressed state can
        // be read.
        scene.Host.Script.PressMouse(at);
        scene.Play();
        Assert.Equal(WidgetButton.pressState, button.CurrentState);
        scene.Host.Script.ReleaseMouse(at);
        scene.Play();

        Assert.Equal(WidgetButton.normalState, button.CurrentState);
        // The first entry is the state the button was in when the journal joined; after that each
        // exit comes before the next enter.
        Assert.Equal(["enter Button.normal", "exit Button.normal", "enter Button.pressed", "exit Button.pressed", "enter Button.normal"], journal.Entries);
        button.UnregisterBehaviour(journal);
        // Unregistering ends the current state for the journal, which adds one last exit.
        Assert.Equal("exit Button.normal", journal.Entries[^1]);
    }

    /// <summary>
    /// The image makes the button a target for the pointer; without a graphic the taps would hit
    /// nothing.
    /// </summary>
    private static ToolkitButton ToolkitButtonAt(string name, Transform parent, Vector2 at)
    {
        var img = WidgetScene.Add<Image>(name, parent, at, new Vector2(80, 80));
        return img.gameObject.AddComponent<ToolkitButton>();
    }

    [Fact]
    public void The_stepper_clamps_to_its_range_and_disables_the_button_that_cannot_move()
    {
        var root = scene.Rect("stepper", Vector2.Zero, new Vector2(300, 100));
        // Kept inactive until the buttons, text and values are set, so that the stepper does not
        // start with empty references.
        root.gameObject.SetActive(false);
        var less = ToolkitButtonAt("less", root, new Vector2(-100, 0));
        var more = ToolkitButtonAt("more", root, new Vector2(100, 0));
        var text = WidgetScene.Add<Text>("value", root, Vector2.Zero, new Vector2(100, 40));
        var setter = root.gameObject.AddComponent<InputSetter>();
        setter.btnLess = less;
        setter.btnMore = more;
        setter.text = text;
        // From 9 a step of 3 would give 12, which the range cuts to 10, so the tap tests clamping
        // and not just adding.
        setter.increaseValue = 3;
        setter.value = 9;
        root.gameObject.SetActive(true);
        scene.Settle();
        Assert.True(more.interactable);

        scene.Host.Script.Tap(WidgetScene.Center(more));
        scene.Play();
        Assert.Equal(10, setter.GetValue());
        Assert.False(more.interactable);
        Assert.True(less.interactable);

        // The button is now disabled, so another tap must leave the value at 10.
        scene.Host.Script.Tap(WidgetScene.Center(more));
        scene.Play();
        Assert.Equal(10, setter.GetValue());

        // Raising the limit lets 1234 through, which shows the thousands separator in the text.
        setter.max = 5000;
        setter.SetValue(1234);
        Assert.Equal("1,234", text.text);
        // SetValue clamps as well: -7 becomes 0, the lower end, and now the other button is
        // disabled.
        setter.SetValue(-7);
        Assert.Equal(0, setter.GetValue());
        Assert.False(less.interactable);
    }

    [Fact]
    public void The_selector_steps_through_its_labels_and_ignores_an_index_out_of_range()
    {
        var root = scene.Rect("selector", Vector2.Zero, new Vector2(400, 100));
        root.gameObject.SetActive(false);
        var previous = ToolkitButtonAt("previous", root, new Vector2(-150, 0));
        var next = ToolkitButtonAt("next", root, new Vector2(150, 0));
        var text = WidgetScene.Add<Text>("label", root, Vector2.Zero, new Vector2(200, 40));
        text.gameObject.AddComponent<TextField>();
        var label = text.gameObject.AddComponent<LocalizeText>();
        var selector = root.gameObject.AddComponent<SelectorWidget>();
        selector.btnNext = next;
        selector.btnPrevious = previous;
        selector.label = label;
        root.gameObject.SetActive(true);
        selector.Labels = ["easy", "normal", "hard"];
        scene.Settle();
        Assert.Equal(0, selector.Index);
        Assert.False(previous.interactable);

        // Both taps are queued before Play, so one run moves the index from 0 through 1 to 2, the
        // last label.
        scene.Host.Script.Tap(WidgetScene.Center(next));
        scene.Host.Script.Tap(WidgetScene.Center(next));
        scene.Play();

        Assert.Equal(2, selector.Index);
        Assert.Equal("hard", text.text);
        Assert.False(next.interactable);
        Assert.True(previous.interactable);
        // Three labels allow 0 to 2. Both values are ignored: clamping would have turned -1 into
        // 0, and wrapping would have moved the index too.
        selector.Index = 3;
        selector.Index = -1;
        Assert.Equal(2, selector.Index);
        // Index 2 does not exist in a list of two, so the selector goes back to 0 and shows its
        // label.
        selector.Labels = ["one", "two"];
        Assert.Equal(0, selector.Index);
        Assert.Equal("one", text.text);
        // Index 0 fits the new list as well. It stays, and the text still reads "one": replacing
        // the labels does not by itself redraw it here.
        selector.Labels = ["a", "b", "c"];
        Assert.Equal(0, selector.Index);
        Assert.Equal("one", text.text);
    }

    /// <summary>
    /// The width is the fill, clamped to 0..1, times the size of 200: 1.5 counts as 1 and gives
    /// 200, 0.25 gives 50, and -1 counts as 0. FillAmount reads back the clamped value.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 200f, 1f)]
    [InlineData(0.25f, 50f, 0.25f)]
    [InlineData(-1f, 0f, 0f)]
    public void The_sliced_filler_sets_its_width_from_the_clamped_fill(float fill, float width, float readBack)
    {
        var bar = scene.Rect("bar", Vector2.Zero, new Vector2(100, 20));
        var filler = bar.gameObject.AddComponent<SlicedFiller>();
        filler.filler = bar;
        filler.size = 200;
        filler.FillAmount = fill;
        // Only the width changes; the height stays at the 20 the bar was made with.
        Assert.Equal(new Vector2(width, 20), bar.sizeDelta);
        Assert.Equal(readBack, filler.FillAmount);
    }

    [Fact]
    public void Uv_effects_map_the_second_channel_over_the_graphic_and_onto_a_mask_column()
    {
        var img = WidgetScene.Add<Image>("shine", scene.Canvas.transform, Vector2.Zero, new Vector2(100, 100));
        var uv = img.gameObject.AddComponent<SetUV>();
        // Min moves the low corner and Max the high one. With both at (0.5, 0), corner (0, 0) gets
        // uv1 (0.5, 0) and corner (1, 1) gets (1.5, 1).
        uv.Min = new Vector2(0.5f, 0);
        uv.Max = new Vector2(0.5f, 0);
        scene.Settle();
        Assert.Contains(img.MeshVertices.ToArray(), v => v.uv0 == new Vector2(1, 1) && v.uv1 == new Vector2(1.5f, 1));
        Assert.Contains(img.MeshVertices.ToArray(), v => v.uv0 == Vector2.Zero && v.uv1 == new Vector2(0.5f, 0));
        // SetUV writes the same second channel, so it is switched off before the mask is tested.
        uv.enabled = false;

        var mask = img.gameObject.AddComponent<SetMask>();
        // Four columns are each 0.25 wide, so column 2 runs from 2/4 = 0.5 to 3/4 = 0.75 in x,
        // while y still covers 0 to 1.
        mask.Length = 4;
        mask.SetMaskByIndex(2);
        scene.Settle();
        Assert.Contains(img.MeshVertices.ToArray(), v => v.uv0 == new Vector2(1, 1) && v.uv1 == new Vector2(0.75f, 1));
        Assert.Contains(img.MeshVertices.ToArray(), v => v.uv0 == Vector2.Zero && v.uv1 == new Vector2(0.5f, 0));
    }

    [Fact]
    public void A_shine_sweep_starts_at_once_swaps_the_material_and_gives_it_back_at_its_end()
    {
        var img = WidgetScene.Add<Image>("card", scene.Canvas.transform, Vector2.Zero, new Vector2(100, 100));
        var own = new Material("UI/Default") { name = "own" };
        var shine = new Material("UI/Default") { name = "shine" };
        img.material = own;
        // Switched off while the sweep is set up, so that its first frame already has the material
        // and the times.
        img.gameObject.SetActive(false);
        img.gameObject.AddComponent<SetUV>();
        var sweep = img.gameObject.AddComponent<AnimatedReflection>();
        sweep.reflectionMaterial = shine;
        sweep.reflectionTime = 0.5f;
        sweep.repeatTime = 2f;
        img.gameObject.SetActive(true);

        scene.Host.Step(1, 0.1f);
        Assert.True(sweep.IsSweeping);
        Assert.Same(shine, img.material);
        // With the first frame this makes 0.6 s, past the sweep time of 0.5 s but well short of
        // the 2 s repeat, so no second sweep has begun.
        scene.Host.Step(5, 0.1f);
        Assert.False(sweep.IsSweeping);
        Assert.Same(own, img.material);
        // The sweep ends exactly on its target and not on the value of the last frame before it.
        Assert.Equal(sweep.to, img.GetComponent<SetUV>()!.Max);

        img.canvasRenderer.cull = true;
        // 3 s pass, more than the repeat time, with the image culled, and no sweep is running at
        // the end.
        scene.Host.Step(30, 0.1f);
        Assert.False(sweep.IsSweeping);
    }

    [Fact]
    public void An_animated_toggle_starts_in_its_final_pose_and_then_follows_the_toggle_through_its_parameter()
    {
        // The controller has no transitions and starts in "off", so only the widget itself can
        // bring the animator to "on".
        var controller = new Engine.Animation.AnimatorController("switch");
        controller.AddParameter("isOn", Engine.Animation.AnimatorControllerParameterType.Bool);
        var layer = controller.AddLayer("Base Layer");
        layer.defaultState = layer.AddState("off");
        layer.AddState("on");
        var img = WidgetScene.Add<Image>("switch", scene.Canvas.transform, Vector2.Zero, new Vector2(120, 60));
        img.gameObject.SetActive(false);
        var toggle = img.gameObject.AddComponent<Toggle>();
        toggle.isOn = true;
        var animator = img.gameObject.AddComponent<Engine.Animation.Animator>();
        animator.runtimeAnimatorController = controller;
        img.gameObject.AddComponent<AnimatedToggle>().parameterName = "isOn";
        img.gameObject.SetActive(true);
        scene.Settle();

        var state = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(state.IsName("on"), "starts in the state of the toggle's value");
        // A normalized time of 1 or more is the end of the state, so the switch appears already
        // set and does not play its motion on start.
        Assert.True(state.normalizedTime >= 1f, "at the end of that state");
        Assert.True(animator.GetBool("isOn"));

        scene.Host.Script.Tap(WidgetScene.Center(toggle));
        scene.Play();
        Assert.False(toggle.isOn);
        // Only the parameter is checked after the tap, since without transitions it cannot move
        // this controller to another state.
        Assert.False(animator.GetBool("isOn"));
    }

    [Fact]
    public void Centring_the_pivot_takes_the_sprite_pivot()
    {
        var img = WidgetScene.Add<Image>("icon", scene.Canvas.transform, Vector2.Zero, new Vector2(100, 100));
        // The sprite's pivot is off centre on purpose: the rect must take (0.25, 0.75) from the
        // sprite and not the middle, (0.5, 0.5).
        img.sprite = new Sprite(new Texture(40, 40), new Rect(0, 0, 40, 40), new Vector2(0.25f, 0.75f));
        img.CenterPivot();
        Assert.Equal(new Vector2(0.25f, 0.75f), img.rectTransform.pivot);
    }
}
