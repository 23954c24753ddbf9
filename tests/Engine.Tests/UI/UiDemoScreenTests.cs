/*
 * Plays the demo screen as a user would, headless: a tap on a button, then a drag on the list,
 * each followed by a wait for its visible result. The constructor sets the static default font
 * before the screen is built, and Dispose resets it so that later tests do not inherit it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Testing;
using Engine.UI;
using Engine.UI.Demo;

namespace Engine.Tests.UI;

using Text = Engine.UI.Text;

public sealed class UiDemoScreenTests : IDisposable
{
    private readonly HeadlessHost host;

    public UiDemoScreenTests()
    {
        Text.defaultFont = new BlockFont();
        host = new HeadlessHost();
    }

    public void Dispose()
    {
        host.Dispose();
        Text.ResetDefaultFont();
    }

    [Fact]
    public void Buttons_count_clicks_and_the_list_scrolls_under_a_drag()
    {
        UiDemoScreen.Build();
        var play = GameObject.Find("Button 0")!;
        var label = play.GetComponentInChildren<Text>()!;
        var list = GameObject.Find("List")!.GetComponent<ScrollRect>()!;
        var content = list.content!;
        var row = GameObject.Find("Row 0")!;
        var drive = new StepDriver(host);
        // Screen points are worked out inside the lambdas, when a step runs, so they follow the
        // layout of that moment. The list must also be at rest, since inertia can carry it past
        // 100 while still moving.
        drive.Wait(2)
            .Do("tap Play", () => host.Script.Tap(RectTransformUtility.ScreenCenter(play)))
            .Until("Play counted the click", () => label.text == "Play 1", maxFrames: 10)
            .Do("drag the list up", () => host.Script.Drag(RectTransformUtility.ScreenCenter(list.gameObject), RectTransformUtility.ScreenCenter(list.gameObject) + new Vector2(0, 150), steps: 6))
            .Until("the list moved and came to rest", () => content.anchoredPosition.Y > 100 && list.velocity == Vector2.Zero, maxFrames: 600);
        // The first row scrolled out of the view: the mask culls it.
        drive.Until("the first row is culled", () => row.GetComponent<Image>()!.depth == -1, maxFrames: 5);
        Assert.Equal("Play 1", label.text);
    }
}
