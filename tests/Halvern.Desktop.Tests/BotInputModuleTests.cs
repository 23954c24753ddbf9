/*
 * Drives a BotInputModule by hand against a headless 540 by 960 demo screen and checks what its
 * taps, drags, pointer lookups and press boxes do. xUnit builds a new instance for each test, so
 * every test starts with a fresh host, a fresh screen and all pointer ids free. Tests that play
 * input queue it on the bot, then call Frame until it has taken effect.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Engine.UI.Demo;
using Halvern.Windows.Automation;

namespace Halvern.Desktop.Tests;

/// <summary>The bot's presses and drags on the toolkit's demo screen, headless.</summary>
public sealed class BotInputModuleTests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960);
    private readonly BotInputModule bot = new();

    public BotInputModuleTests()
    {
        UiDemoScreen.Build();
        host.Step(2);
    }

    public void Dispose() => host.Dispose();

    private static GameObject Control(string path) => ScriptTargets.FindControl(path, out var reason) ?? throw new InvalidOperationException(reason);

    private void Frame()
    {
        // The bot goes first, so that the host's step in the same frame runs after its input.
        bot.Update();
        host.Step();
    }

    [Fact]
    public void A_tap_clicks_a_button_once()
    {
        Assert.True(bot.PressAt(RectTransformUtility.ScreenCenter(Control("Demo Canvas/Button 0"))));
        Frame();
        Frame();
        Assert.Equal("Play 1", Control("Demo Canvas/Button 0/Label").GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_drag_scrolls_the_list_as_a_finger_would()
    {
        var content = (RectTransform)Control("Demo Canvas/Row 0").transform.parent!;
        float before = content.anchoredPosition.Y;
        var from = RectTransformUtility.ScreenCenter(Control("Demo Canvas/Row 3"));
        bot.DragDrop(new Vector3(from, 0), new Vector3(from + new Vector2(0, 200), 0));
        // No frame has run since the drag was queued; it must begin, move and release within these
        // four.
        for (int i = 0; i < 4; i++)
        {
            Frame();
        }
        Assert.Equal(0, bot.ActiveDrags);
        Assert.True(content.anchoredPosition.Y > before + 150, $"the list moved from {before} to {content.anchoredPosition.Y}");
        // GetFreeId takes the id it returns, so getting 1 shows that the finished drag gave its id
        // back.
        Assert.Equal(1, bot.GetFreeId());
    }

    [Fact]
    public void A_pointer_hits_the_control_under_it_and_nothing_over_empty_ground()
    {
        var button = Control("Demo Canvas/Button 0");
        var e = bot.GetTouchPointerEventData(RectTransformUtility.ScreenCenter(button))!;
        Assert.Equal(1, e.pointerId);
        var hit = e.pointerCurrentRaycast.gameObject!;
        Assert.True(hit == button || hit.transform.IsChildOf(button.transform), $"hit {hit.name}");
        var empty = bot.GetTouchPointerEventData(new Vector2(-50, -50))!;
        // Both lookups return one reused object, so the first id and hit must be read before the
        // second call overwrites them.
        Assert.Same(e, empty);
        Assert.Equal(2, empty.pointerId);
        Assert.False(empty.pointerCurrentRaycast.isValid);
    }

    [Fact]
    public void Two_drags_at_once_keep_their_own_pointers_and_free_both()
    {
        var from = RectTransformUtility.ScreenCenter(Control("Demo Canvas/Row 3"));
        bot.DragDrop(new Vector3(from, 0), new Vector3(from + new Vector2(0, 100), 0));
        // Queued before any frame runs, so both drags are in progress together, 40 units apart.
        bot.DragDrop(new Vector3(from + new Vector2(40, 0), 0), new Vector3(from + new Vector2(40, 100), 0));
        for (int i = 0; i < 4; i++)
        {
            Frame();
        }
        Assert.Equal(0, bot.ActiveDrags);
        Assert.Equal([1, 2], new[] { bot.GetFreeId(), bot.GetFreeId() });
    }

    [Fact]
    public void Pointers_take_the_lowest_free_id_and_none_is_left_after_five()
    {
        Assert.Equal([1, 2, 3, 4, 5, -1], Enumerable.Range(0, 6).Select(_ => bot.GetFreeId()));
        bot.FreeId(3);
        // Neither 0 nor -1 is a pointer id; freeing them must add nothing, so only 3 can be taken
        // again below.
        bot.FreeId(0);
        bot.FreeId(-1);
        Assert.Equal(3, bot.GetFreeId());
        Assert.Equal(-1, bot.GetFreeId());
        Assert.False(bot.PressAt(new Vector2(10, 10)));
    }

    [Fact]
    public void A_press_box_is_red_at_once_half_clear_at_half_a_second_and_gone_after_one()
    {
        Assert.Equal(new Engine.Mathematics.Color(1, 0, 0, 1), BotInputModule.BoxColor(0f));
        Assert.Equal(0.5f, BotInputModule.BoxColor(0.5f).a, 3);
        // Alpha stops at 0 rather than falling to 1 - 1.5 = -0.5.
        Assert.Equal(0f, BotInputModule.BoxColor(1.5f).a);
        bot.PressAt(new Vector2(5, 950));
        var box = Assert.Single(bot.PressEvents);
        // The box is centred on the press and not clipped to the screen: 5 - 50 = -45 and 950 - 50
        // = 900.
        Assert.Equal(new Engine.Mathematics.Rect(-45, 900, 100, 100), box.rect);
        // 61 frames of a sixtieth of a second: a little over one second.
        for (int i = 0; i < 61; i++)
        {
            bot.OnGUI();
            host.Step();
        }
        // The loop's last OnGUI ran after only 60 steps; this one sees the 61st.
        bot.OnGUI();
        Assert.Empty(bot.PressEvents);
    }
}
