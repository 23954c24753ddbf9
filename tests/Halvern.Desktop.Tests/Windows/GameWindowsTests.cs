/*
 * Drives single windows on a headless host, without a display or a second process. Open presents a
 * window by its type name, waits until it is open and returns its view; the tests then read the
 * view, or tap and type through the host's script while the step driver advances frames. The
 * placement tests call PopupTooltip's arithmetic directly and open nothing. xUnit builds a new
 * instance for each case, so host, driver and sample data are not shared between cases.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Testing;
using Engine.UI;
using Halvern.Desktop.Windows;
using Halvern.Windows;
using Halvern.Windows.Automation;
using Kestrune.UI.View;

namespace Halvern.Desktop.Tests.Windows;

/// <summary>The game's small windows presented alone, headless: tooltips, the name popup, the latency badge and the loading screen.</summary>
public sealed class GameWindowsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly StepDriver driver;
    /// <summary>
    /// Stays null in cases that present no window, hence the null check in Dispose.
    /// </summary>
    private SampleData? data;

    public GameWindowsTests() => driver = new StepDriver(host);

    public void Dispose()
    {
        // The host goes first, so the presented window is gone before the sample data it was
        // given.
        host.Dispose();
        data?.Dispose();
    }

    /// <summary>
    /// Kept by Open for tests that need the concrete presenter, such as the list of accepted names.
    /// </summary>
    private IPresenter? presented;

    private T Open<T>()
        where T : View
    {
        // The type's name is the key, so T must be named like its window, and its presenter must
        // derive from FakePresenter<T> or the cast below throws.
        presented = WindowPresentation.Present(host, typeof(T).Name, out data);
        var view = ((FakePresenter<T>)presented).View!;
        driver.Until(typeof(T).Name + " opened", () => view.IsOpened, 120);
        // A window opened in this frame is fitted to the screen by the next.
        driver.Wait(1);
        return view;
    }

    /// <summary>
    /// Converts through the root canvas's camera, so bodies and arrows can be compared with a
    /// tooltip's Position in screen pixels. The rect must lie under a Canvas; y runs up, so yMin is
    /// the lower edge.
    /// </summary>
    private static Rect Screen(RectTransform rect) =>
        RectTransformUtility.RectToScreenSpace(rect, rect.GetComponentInParent<Canvas>()!.rootCanvas.eventCamera);

    private void Tap(GameObject target) => host.Script.Tap(RectTransformUtility.ScreenCenter(target));

    /// <summary>
    /// With the body 200 wide, a spot at x 500 puts its right edge at 600, 60 past the screen, so
    /// the shift is -60; at x 40 the left edge is -60 and the shift is 60. At y 30 a body 100 high
    /// has no room below, so auto goes above. The top and bottom rows show that a fixed side
    /// ignores the room.
    /// </summary>
    [Theory]
    [InlineData(PopupTooltip.Orienation.auto, 500f, 30f, 0f, false, -60f)]
    [InlineData(PopupTooltip.Orienation.auto, 500f, 600f, 0f, true, -60f)]
    [InlineData(PopupTooltip.Orienation.auto, 500f, 600f, 5f, false, -60f)]
    [InlineData(PopupTooltip.Orienation.auto, 40f, 600f, 0f, true, 60f)]
    [InlineData(PopupTooltip.Orienation.auto, 270f, 600f, 0f, true, 0f)]
    [InlineData(PopupTooltip.Orienation.top, 270f, 600f, 0f, false, 0f)]
    [InlineData(PopupTooltip.Orienation.bottom, 270f, 30f, 0f, true, 0f)]
    [InlineData(PopupTooltip.Orienation.auto, 439.5f, 600f, 0f, true, -0f)]
    public void The_body_goes_below_when_it_fits_and_shifts_back_onto_the_screen(PopupTooltip.Orienation side, float x, float y, float offsetY, bool below, float shift)
    {
        // A body 200 x 100 on a screen 540 wide.
        var p = PopupTooltip.Place(side, new Vector2(x, y), new Vector2(200, 100), new Vector2(0, offsetY), 540)!.Value;
        Assert.Equal(below, p.Below);
        Assert.Equal(shift, p.XOffset);
        // The offset leads to the body's centre: half its height, 50, down or up from the spot,
        // plus the caller's own offset.
        Assert.Equal(new Vector2(shift, below ? -50f : 50f) + new Vector2(0, offsetY), p.ScreenOffset);
        // A side outside the handled ones gives null, not a default place.
        Assert.Null(PopupTooltip.Place((PopupTooltip.Orienation)7, new Vector2(x, y), new Vector2(200, 100), Vector2.Zero, 540));
    }

    /// <summary>
    /// The body is 120 wide, so 60 reach to each side. At 480.5 the right edge is 0.5 over and
    /// rounds to 0; at 481.5 it is 1.5 over and rounds to 2, shifting by -2. The left edge mirrors
    /// this at 59.5 and 58.5.
    /// </summary>
    [Theory]
    [InlineData(480.5f, 0f)]
    [InlineData(481.5f, -2f)]
    [InlineData(59.5f, 0f)]
    [InlineData(58.5f, 2f)]
    [InlineData(300f, 0f)]
    public void The_shift_rounds_halves_to_even(float x, float expected) =>
        Assert.Equal(expected, PopupTooltip.GetXOffset(540, new Vector2(x, 0), 120));

    [Fact]
    public void A_tooltip_near_the_bottom_right_draws_above_inside_the_screen_with_its_arrow_on_the_spot()
    {
        var view = Open<PopupTooltipText>();
        var body = Screen(view.content!);
        var arrow = Screen(view.arrow!);
        var target = view.Position;
        Assert.True(body.yMin >= target.Y - 1f, $"the body {body} lies above the spot {target}");
        Assert.True(body.xMax <= Engine.Platform.Screen.width + 0.5f && body.xMin >= 0, $"the body {body} stays on the screen");
        Assert.True(Math.Abs(arrow.center.X - target.X) < 2f, $"the arrow {arrow} points at the spot {target}");
        Assert.True(arrow.center.Y < body.yMin + 2f, $"the arrow {arrow} sits on the body's lower edge {body}");
    }

    [Fact]
    public void Drawn_below_or_above_the_body_keeps_its_arrow_on_the_spot_at_the_near_edge()
    {
        var view = Open<PopupTooltipText>();
        var target = view.Position;
        // Measured once, before either draw, so both directions place a body of the same size.
        var size = view.GetSreenRectSize();
        foreach (var below in new[] { true, false })
        {
            if (below)
            {
                view.DrawBottom(size);
            }
            else
            {
                view.DrawTop(size);
            }
            // The rectangles are read a frame after the draw, when the new place has taken effect.
            driver.Wait(1);
            var body = Screen(view.content!);
            var arrow = Screen(view.arrow!);
            Assert.True(below ? body.yMax <= target.Y + 1f : body.yMin >= target.Y - 1f, $"below {below}: the body {body} against the spot {target}");
            Assert.True(Math.Abs(arrow.center.X - target.X) < 2f, $"below {below}: the arrow {arrow} points at the spot {target}");
            Assert.True(below ? arrow.center.Y > body.yMax - 2f : arrow.center.Y < body.yMin + 2f, $"below {below}: the arrow {arrow} sits on the near edge of {body}");
        }
    }

    [Fact]
    public void A_long_text_wraps_at_600_and_a_short_one_keeps_its_width()
    {
        var view = Open<PopupTooltipText>();
        var text = view.tip!.GetComponent<Text>()!;
        text.text = "short";
        float shortWidth = view.GetPreferedDim().X;
        text.text = string.Concat(Enumerable.Repeat("a long tooltip text ", 20));
        var longDim = view.GetPreferedDim();
        // The preferred width includes the left and right padding, so the wrapped text is expected
        // at maxWidth plus both.
        var padding = view.content!.GetComponent<HorizontalLayoutGroup>()!.padding.horizontal;
        Assert.True(shortWidth < 300, $"short text width {shortWidth}");
        Assert.Equal(view.maxWidth + padding, longDim.X);
        Assert.True(longDim.Y > 100, $"the long text wraps onto several lines: {longDim}");
    }

    [Fact]
    public void The_third_deck_button_tells_slot_2_and_closes_the_tooltip()
    {
        var view = Open<PopupTooltipDeck>();
        var body = Screen(view.content!);
        Assert.True(body.xMin >= -0.5f, $"the body {body} shifted onto the screen");
        // Starts at -1, which no slot uses, so a tap that raises no event fails the comparison
        // with 2.
        int chosen = -1;
        view.onSelectedSlot += slot => chosen = slot;
        Tap(view.content!.GetComponentsInChildren<Button>()[2].gameObject);
        driver.Until("closed", () => view.IsClosed, 120);
        Assert.Equal(2, chosen);
    }

    [Fact]
    public void Typing_after_an_error_clears_it_and_a_valid_name_passes_the_rules()
    {
        var view = Open<PopupName>();
        var presenter = (PopupNameTestPresenter)presented!;
        // Two letters are refused as too short; the tap on the field then gives it the focus, and
        // the typed "c" is appended, making the shortest name this test sees accepted.
        view.PlayerName = "ab";
        Tap(view.validateButton!.gameObject);
        driver.Until("error shown", () => view.ErrorId == PlayerNamePresenter.ErrorShort, 30);
        Tap(view.playerName!.gameObject);
        host.Script.Type("c");
        driver.Until("error cleared", () => view.ErrorId.Length == 0, 30);
        Assert.Equal("abc", view.PlayerName);
        Tap(view.validateButton.gameObject);
        driver.Until("accepted", () => presenter.Accepted.Count == 1, 30);
        Assert.Equal("abc", presenter.Accepted[0]);
    }

    /// <summary>
    /// The rows sit on both sides of each limit: 199 is still green and 200 yellow, 499 still
    /// yellow and 500 red.
    /// </summary>
    [Theory]
    [InlineData(0ul, 0.2f, 0.8f, 0.3f)]
    [InlineData(199ul, 0.2f, 0.8f, 0.3f)]
    [InlineData(200ul, 0.95f, 0.8f, 0.15f)]
    [InlineData(499ul, 0.95f, 0.8f, 0.15f)]
    [InlineData(500ul, 0.9f, 0.2f, 0.15f)]
    [InlineData(5000ul, 0.9f, 0.2f, 0.15f)]
    public void The_latency_light_is_green_then_yellow_from_200_and_red_from_500(ulong ms, float r, float g, float b)
    {
        var view = Open<NetworkInfo>();
        view.latency = ms;
        Assert.Equal(new Engine.Mathematics.Color(r, g, b, 1f), view.pingIndicator!.color);
        Assert.Equal(ms.ToString(System.Globalization.CultureInfo.InvariantCulture), view.ping!.text);
        Assert.False(view.debugInfos!.activeSelf);
        view.ShowWarning = false;
        Assert.False(view.warning!.activeSelf);
    }

    /// <summary>
    /// 0.125 and 0.375 are exact in binary, so they give true halves: 12.5 goes to the even 12 and
    /// 37.5 to the even 38. Progress above 1 is clamped before it is shown or read back.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "12%")]
    [InlineData(0.375f, "38%")]
    [InlineData(0f, "0%")]
    [InlineData(1f, "100%")]
    [InlineData(1.5f, "100%")]
    public void The_loading_percentage_rounds_halves_to_even(float progress, string shown)
    {
        var view = Open<LoadingScreen>();
        view.Progression = progress;
        Assert.Equal(shown, view.procent!.text);
        Assert.Equal(Math.Clamp(progress, 0f, 1f), view.Progression);
    }

    [Fact]
    public void The_name_script_types_a_name_and_confirms_it()
    {
        var path = ScriptedRunTests.ScriptPath("popup-name.txt");
        IPresenter? presenter = null;
        // The callback presents the window on the host the player hands it, and stores the sample
        // data in the field so that Dispose releases it.
        var runner = ScriptedRun.PlayHeadless(host, h => presenter = WindowPresentation.Present(h, nameof(PopupName), out data), ScriptParser.ParseFile(path), path);
        Assert.True(runner.Failure is null, runner.Failure);
        Assert.Equal(["ada"], ((PopupNameTestPresenter)presenter!).Accepted);
    }
}
