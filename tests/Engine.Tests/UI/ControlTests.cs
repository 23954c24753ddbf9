/*
 * Drives buttons, toggles, input fields and immediate-mode buttons with scripted pointer and key
 * input, and checks the states, events and drawing that follow. Helpers build a button or a field
 * under the scene's canvas, and each test settles the scene before it sends input so that the
 * rects are in place to be hit. Input is queued on the host's script and carried out by Play,
 * while Step runs a given number of further frames, which the colour fades need. Selection and
 * focus carry over from one step of a test to the next.
 */
using System.Numerics;
using Engine.Inputs;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

using Text = Engine.UI.Text;

public sealed class ControlTests : IDisposable
{
    private readonly UiScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The button goes on the same object as its image, so tests can reach the graphic that shows
    /// its tint or picture with GetComponent.
    /// </summary>
    private Button NewButton(string name, Vector2 center)
    {
        var img = UiScene.Add<Image>(name, scene.Canvas.transform, center, new Vector2(160, 60));
        return img.gameObject.AddComponent<Button>();
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void Button_clicks_only_while_it_and_its_groups_are_interactable(bool interactable, bool groupInteractable, int clicks)
    {
        var button = NewButton("ok", Vector2.Zero);
        // The group sits on the button's own object. Either flag alone is enough to stop the
        // click, so only the row with both true expects one.
        button.gameObject.AddComponent<CanvasGroup>().interactable = groupInteractable;
        button.interactable = interactable;
        int count = 0;
        button.onClick.AddListener(() => count++);
        scene.Settle();
        scene.Host.Script.Tap(UiScene.Center(button));
        scene.Play();
        Assert.Equal(clicks, count);
    }

    [Fact]
    public void Button_shows_highlighted_pressed_and_selected_states_on_its_graphic()
    {
        var button = NewButton("ok", Vector2.Zero);
        var g = button.GetComponent<Image>()!;
        var c = ColorBlock.defaultColorBlock;
        scene.Settle();
        var s = scene.Host.Script;
        s.MoveMouse(UiScene.Center(button));
        scene.Play();
        Assert.Equal(Selectable.SelectionState.Highlighted, button.currentSelectionState);
        // The tint fades over the colour block's fade duration (0.1 s), then holds.
        Assert.InRange(g.canvasRendererColor.r, c.highlightedColor.r + 0.001f, 0.999f);
        // Eight frames outlast the fade, so the tint can be compared exactly from here on.
        scene.Host.Step(8);
        Assert.Equal(c.highlightedColor, g.canvasRendererColor);
        s.PressMouse(UiScene.Center(button));
        scene.Play();
        scene.Host.Step(8);
        Assert.Equal(Selectable.SelectionState.Pressed, button.currentSelectionState);
        Assert.Equal(c.pressedColor, g.canvasRendererColor);
        Assert.Same(button.gameObject, scene.Events.currentSelectedGameObject);
        // The release is in the corner, off the button. Neither press nor hover is left, so the
        // selection made by the press decides the state.
        s.ReleaseMouse(new Vector2(5, 5));
        scene.Play();
        scene.Host.Step(8);
        Assert.Equal(Selectable.SelectionState.Selected, button.currentSelectionState);
        // The tint reaches the vertices without rebuilding the mesh.
        Assert.Equal((Color32)c.selectedColor, scene.Host.Recorder.LastVertices[0].color);

        button.interactable = false;
        // No frame runs after the change: setting the property updates the state and drops the
        // selection at once.
        Assert.Equal(Selectable.SelectionState.Disabled, button.currentSelectionState);
        Assert.Null(scene.Events.currentSelectedGameObject);
    }

    [Fact]
    public void A_group_that_blocks_and_releases_its_buttons_leaves_them_in_their_normal_tint()
    {
        var button = NewButton("ok", Vector2.Zero);
        // The group is on the canvas, above the button, so its flag reaches the button through the
        // hierarchy.
        var group = scene.Canvas.gameObject.AddComponent<CanvasGroup>();
        var c = button.colors;
        scene.Settle();

        // A popup over the window: the group blocks, and the pointer moves over the button meanwhile.
        group.interactable = false;
        scene.Host.Step(8);
        Assert.Equal((Color32)c.disabledColor, scene.Host.Recorder.LastVertices[0].color);
        scene.Host.Script.MoveMouse(UiScene.Center(button));
        scene.Host.Step(2);
        // The pointer leaves while the group still blocks, so a hover left over from the blocked
        // time would show as Highlighted instead of Normal below.
        scene.Host.Script.MoveMouse(new Vector2(5, 5));
        scene.Play();

        group.interactable = true;
        scene.Host.Step(8);
        Assert.Equal(Selectable.SelectionState.Normal, button.currentSelectionState);
        Assert.Equal((Color32)c.normalColor, scene.Host.Recorder.LastVertices[0].color);
    }

    [Fact]
    public void A_button_shows_its_pressed_and_disabled_pictures_and_its_own_otherwise()
    {
        var button = NewButton("ok", Vector2.Zero);
        var image = button.GetComponent<Image>()!;
        // Every picture gets a texture of its own, so the list at the end can tell the three
        // sprites apart.
        Sprite Picture(string name) => new(new Texture(8, 8, name), new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f));
        var (raised, pressed, disabled) = (Picture("raised"), Picture("pressed"), Picture("disabled"));
        image.sprite = raised;
        // Only two states have a picture. After the release the pointer is still over the button,
        // and the image falls back to its own sprite.
        button.spriteState = new SpriteState { pressedSprite = pressed, disabledSprite = disabled };
        var group = scene.Canvas.gameObject.AddComponent<CanvasGroup>();
        scene.Settle();
        var s = scene.Host.Script;
        var shown = new List<Sprite?>();
        // Looking does not advance a frame, so the looks after a change of interactable check that
        // the picture is swapped immediately.
        void Look() => shown.Add(image.sprite);
        s.PressMouse(UiScene.Center(button));
        scene.Play();
        Look();
        s.ReleaseMouse(UiScene.Center(button));
        scene.Play();
        Look();
        button.interactable = false;
        Look();
        button.interactable = true;
        Look();
        // A popup's group blocks the window below: its buttons show disabled until it lets go.
        group.interactable = false;
        // No frame runs between the group's change and the look, so the button is told to take up
        // its new state here.
        button.RefreshState();
        Look();
        group.interactable = true;
        button.RefreshState();
        Look();
        // The looks are, in order: pressed, released, disabled, enabled, blocked by the group, let
        // go by the group.
        Assert.Equal(new[] { pressed, raised, disabled, raised, disabled, raised }, shown);
    }

    [Fact]
    public void Return_submits_the_selected_button_and_a_press_elsewhere_clears_the_selection()
    {
        var button = NewButton("ok", Vector2.Zero);
        int count = 0;
        button.onClick.AddListener(() => count++);
        scene.Settle();
        // The button is selected from code and the pointer is not used, so the click counted below
        // can only come from the key.
        button.Select();
        scene.Host.Script.PressKey(KeyCode.Return);
        scene.Play();
        Assert.Equal(1, count);
        // Nothing lies under the corner, and a press that hits nothing clears the selection.
        scene.Host.Script.Tap(new Vector2(5, 5));
        scene.Play();
        Assert.Null(scene.Events.currentSelectedGameObject);
    }

    [Fact]
    public void Toggle_group_keeps_one_on_and_set_without_notify_stays_quiet()
    {
        var group = new Engine.Core.GameObject("group").AddComponent<ToggleGroup>();
        var toggles = new List<Toggle>();
        var changes = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // Toggles 80 high with centres 100 apart leave gaps of 20, so a tap at one centre
            // touches no other.
            var img = UiScene.Add<Image>($"t{i}", scene.Canvas.transform, new Vector2(0, 100 * i), new Vector2(80, 80));
            var t = img.gameObject.AddComponent<Toggle>();
            t.group = group;
            // The listener captures this copy, which is new in each pass. Capturing i would make
            // every listener report 3, its value after the loop.
            int index = i;
            t.onValueChanged.AddListener(on => changes.Add($"{index}:{on}"));
            toggles.Add(t);
        }
        toggles[0].SetIsOnWithoutNotify(true);
        Assert.Empty(changes);
        scene.Settle();

        scene.Host.Script.Tap(UiScene.Center(toggles[2]));
        scene.Play();
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.isOn));
        // The toggle that loses its place reports before the one that was tapped. The earlier
        // silent switch of toggle 0 is absent from the list.
        Assert.Equal(new[] { "0:False", "2:True" }, changes);

        // Clicking the one that is on does not switch the group off.
        scene.Host.Script.Tap(UiScene.Center(toggles[2]));
        scene.Play();
        Assert.True(toggles[2].isOn);
        // The same tap that changed nothing above now turns the toggle off and leaves the group
        // with none on.
        group.allowSwitchOff = true;
        scene.Host.Script.Tap(UiScene.Center(toggles[2]));
        scene.Play();
        Assert.False(group.AnyTogglesOn());
    }

    /// <summary>
    /// A limit of 0 means no limit: the tests that use the default still accept typed text.
    /// </summary>
    private InputField NewField(int limit = 0)
    {
        var bg = UiScene.Add<Image>("field", scene.Canvas.transform, Vector2.Zero, new Vector2(300, 40));
        var field = bg.gameObject.AddComponent<InputField>();
        var label = UiScene.Add<Text>("label", bg.transform, Vector2.Zero, new Vector2(300, 40));
        label.fontSize = 20;
        // The label covers the whole field, so it is kept out of raycasts and a press lands on the
        // field's own object.
        label.raycastTarget = false;
        field.textComponent = label;
        field.characterLimit = limit;
        return field;
    }

    [Fact]
    public void Input_field_takes_typing_after_a_press_and_reports_changes_and_the_end_of_the_edit()
    {
        var field = NewField(limit: 8);
        var values = new List<string>();
        var ends = new List<string>();
        field.onValueChanged.AddListener(values.Add);
        field.onEndEdit.AddListener(ends.Add);
        scene.Settle();
        var s = scene.Host.Script;
        s.Tap(UiScene.Center(field));
        scene.Play();
        Assert.True(field.isFocused);

        s.Type("hello");
        s.PressKey(KeyCode.Backspace);
        s.Type(" world!");
        scene.Play();
        // Backspace turns "hello" into "hell", and the limit of 8 leaves room for only four more
        // characters, " wor"; the rest is dropped.
        Assert.Equal("hell wor", field.text);
        Assert.Equal("hell wor", field.textComponent!.text);
        Assert.Equal("h", values[0]);
        Assert.Equal(8, field.caretPosition);

        s.PressKey(KeyCode.Return);
        scene.Play();
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "hell wor" }, ends);
    }

    /// <summary>
    /// In the second row the two leading backspaces meet an empty text and do nothing, then "xyz"
    /// loses its z. In the third the line break ends the edit, so "more" is not taken in.
    /// </summary>
    [Theory]
    [InlineData("ab\bc", "ac", true)]
    [InlineData("\b\bxyz\b", "xy", true)]
    [InlineData("ok\nmore", "ok", false)]
    public void Input_field_reads_backspace_and_return_from_the_typed_text_as_the_desktop_sends_them(string typed, string expected, bool focused)
    {
        var field = NewField();
        field.text = "";
        scene.Settle();
        field.ActivateInputField();
        scene.Host.Script.Type(typed);
        scene.Play();
        Assert.Equal(expected, field.text);
        Assert.Equal(focused, field.isFocused);
    }

    [Fact]
    public void Input_field_moves_the_caret_selects_with_shift_and_replaces_the_selection()
    {
        var field = NewField();
        field.text = "abcdef";
        scene.Settle();
        field.ActivateInputField();
        var s = scene.Host.Script;
        s.PressKey(KeyCode.Home);
        s.PressKey(KeyCode.RightArrow);
        // A queued frame changes only the keys it names, so Shift stays down until the last one.
        // The right arrow is let go between its two presses so that they count as two moves,
        // taking the focus from 1 to 3 while the anchor stays at 1.
        s.QueueFrame(f => f.keys[(int)KeyCode.LeftShift] = true);
        s.QueueFrame(f => f.keys[(int)KeyCode.RightArrow] = true);
        s.QueueFrame(f => f.keys[(int)KeyCode.RightArrow] = false);
        s.QueueFrame(f => f.keys[(int)KeyCode.RightArrow] = true);
        s.QueueFrame(f => { f.keys[(int)KeyCode.RightArrow] = false; f.keys[(int)KeyCode.LeftShift] = false; });
        scene.Play();
        Assert.Equal((1, 3), (field.selectionAnchorPosition, field.selectionFocusPosition));
        // The selection from 1 to 3 is "bc". Typing replaces it and leaves the caret after the X,
        // at 2, so Delete then removes the d to its right.
        s.Type("X");
        scene.Play();
        Assert.Equal("aXdef", field.text);
        Assert.Equal(2, field.caretPosition);
        s.PressKey(KeyCode.Delete);
        scene.Play();
        Assert.Equal("aXef", field.text);
    }

    [Fact]
    public void Pressing_a_character_puts_the_caret_there_and_a_press_outside_ends_the_edit()
    {
        var field = NewField();
        field.text = "abcdef";
        var ends = new List<string>();
        field.onEndEdit.AddListener(ends.Add);
        scene.Settle();
        // Block font at 20: every letter is 10 wide, from the left edge of the 300 wide label.
        var left = UiScene.Center(field) - new Vector2(150, 0);
        // The boundary between the third and fourth letters is at 30, so a press at 31 puts the
        // caret at 3.
        scene.Host.Script.Tap(left + new Vector2(31, 0));
        scene.Play();
        Assert.Equal(3, field.caretPosition);
        scene.Host.Script.Tap(new Vector2(5, 5));
        scene.Play();
        Assert.False(field.isFocused);
        // Leaving the field reports the end of the edit even though the text was not changed.
        Assert.Equal(new[] { "abcdef" }, ends);
    }

    [Fact]
    public void Immediate_buttons_draw_for_one_frame_and_click_on_release_inside()
    {
        var rect = new Rect(10, 10, 120, 40);
        int clicks = 0;
        var host = scene.Host;
        var runner = new Engine.Core.GameObject("debug").AddComponent<DebugPanel>();
        runner.draw = () =>
        {
            if (ImmediateGui.Button(rect, "Reset"))
            {
                clicks++;
            }
        };
        scene.Settle();
        Assert.Contains(host.Recorder.LastBatches, b => b.indexCount > 0);
        // The tap is pressed and released inside the rect and counts. The second press starts
        // inside but is released at (300, 300), outside, so the total stays 1.
        host.Script.Tap(rect.center);
        host.Script.PressMouse(rect.center);
        host.Script.ReleaseMouse(new Vector2(300, 300));
        scene.Play();
        Assert.Equal(1, clicks);
        // With no call to draw the button in the frame, nothing of it remains in the batches.
        runner.draw = null;
        scene.Settle();
        Assert.DoesNotContain(host.Recorder.LastBatches, b => b.indexCount > 0);
    }

    [Fact]
    public void Laid_out_immediate_buttons_stack_from_the_top_left_with_their_minimum_height()
    {
        // The buttons get no rect; the layout places them from this minimum height and its own
        // spacing.
        var options = new[] { ImmediateGuiOption.MinHeight(64) };
        var clicked = new List<string>();
        var runner = new Engine.Core.GameObject("debug").AddComponent<DebugPanel>();
        runner.draw = () =>
        {
            foreach (var name in new[] { "Win", "Lose" })
            {
                if (ImmediateGuiLayout.Button(name, options))
                {
                    clicked.Add(name);
                }
            }
        };
        scene.Settle();
        // Win spans 4..68 from the top, Lose 72..136: a press 100 pixels below the top is on Lose.
        scene.Host.Script.Tap(new Vector2(10, 960 - 100));
        scene.Play();
        Assert.Equal(new[] { "Lose" }, clicked);
        // Screen y counts up from the bottom of a 960 high screen, so a distance from the top is
        // subtracted. Ten pixels down falls in Win's span of 4 to 68.
        scene.Host.Script.Tap(new Vector2(10, 960 - 10));
        scene.Play();
        Assert.Equal(new[] { "Lose", "Win" }, clicked);
    }

    private sealed class DebugPanel : Engine.Core.Behaviour, Engine.Core.IUpdate
    {
        /// <summary>
        /// While this is null the panel draws nothing, which lets a test stop the drawing without
        /// destroying the object.
        /// </summary>
        public Action? draw;

        public void Update() => draw?.Invoke();
    }
}
