/*
 * Drives the lobby window on a headless host and checks its page changes, match request screen,
 * bottom bar, background tint, gain particles and allocations. The constructor returns only when
 * the battle page, index 2 of pages 0 to 4, is at rest, so each test starts from there. Input is
 * either queued on host.Script by screen position or sent by calling lobby.Back, and driver.Until
 * then waits for a condition within a limit. AtRest is the shared sign that a page change has
 * finished, and the bottom bar's buttons use the same indexes as the pager's pages.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Testing;
using Engine.UI;
using Halvern.Desktop.Windows;
using Halvern.UI.Lobby;
using Halvern.UI.Lobby.Main;
using Halvern.Windows;
using Kestrune.UI;
using Kestrune.UI.View;

namespace Halvern.Desktop.Tests.Lobby;

/// <summary>The lobby presented headless over a sample player: taps, drags and the back key go in through scripted input.</summary>
public sealed class LobbyWindowTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly StepDriver driver;
    private readonly SampleData data;
    private readonly LobbyWindow lobby;
    private readonly HorizontalScrollSnap pager;
    private readonly BottomBar bottom;
    private readonly TopBar top;

    public LobbyWindowTests()
    {
        driver = new StepDriver(host);
        var presenter = WindowPresentation.Present(host, nameof(LobbyWindow), out data);
        lobby = ((FakePresenter<LobbyWindow>)presenter).View!;
        presenter.Present();
        pager = lobby.scrollpages!;
        // Passing true also finds the bars while they are inactive, so the lookup does not depend
        // on what the lobby shows at this moment.
        bottom = lobby.GetComponentInChildren<BottomBar>(true)!;
        top = lobby.GetComponentInChildren<TopBar>(true)!;
        driver.Until("the lobby is open on the battle page", () => lobby.IsOpened && AtRest(2), 120);
        // The canvases take the screen's size at their first layout pass.
        host.Step(5);
        // The layout pass can change page sizes and so the pager's position, which is why rest is
        // checked a second time.
        driver.Until("still at rest on the battle page", () => AtRest(2), 120);
    }

    public void Dispose()
    {
        host.Dispose();
        data.Dispose();
    }

    private BattleView Battle => (BattleView)pager.Pages![2];

    /// <summary>
    /// Both of the pager's records of the current page, the index and the selected object, must
    /// agree, and the page itself must be full screen. IsLaidOut is tested first, so the pages are
    /// not read before layout.
    /// </summary>
    private bool AtRest(int page) => pager.IsLaidOut && !pager.IsLerping && !pager.IsDragging && pager.CurrentScreen() == page
        && pager.SelectedPage == pager.Pages![page] && ((BasePage)pager.Pages[page]).isFullScreen;

    /// <summary>
    /// The tap goes in at a screen position and does not call the button's handler, so the control
    /// must be in view and uncovered at its centre.
    /// </summary>
    private void Tap(Component control) => host.Script.Tap(RectTransformUtility.ScreenCenter(control.gameObject));

    private Vector2 Centre => new(host.Screen.width / 2f, host.Screen.height / 2f);

    [Fact]
    public void Battle_shows_the_request_screen_and_cancel_brings_the_lobby_back()
    {
        driver.Do("press Battle", () => Tap(Battle.battleBtn!))
            .Until("the request screen", () => Battle.requestGroup!.activeSelf && Battle.RequestMatch, 30);
        // While a match is requested, both bars are hidden and the pager is disabled, so neither a
        // tap on a bar nor a swipe can leave the battle page.
        Assert.False(Battle.lobbyGroup!.activeSelf);
        Assert.False(top.gameObject.activeSelf);
        Assert.False(bottom.gameObject.activeSelf);
        Assert.False(pager.enabled);
        // The colour changes over several frames, so the waits here and after Cancel use a
        // threshold near the end value, not the exact value.
        driver.Until("the background darkened", () => lobby.MultiplyColor.r < 0.41f, 120);

        driver.Do("press Cancel", () => Tap(Battle.cancelBtn!))
            .Until("the lobby screen", () => Battle.lobbyGroup!.activeSelf && !Battle.requestGroup!.activeSelf, 30)
            .Until("the background brightened", () => lobby.MultiplyColor.r > 0.99f, 120);
        Assert.True(top.gameObject.activeSelf);
        Assert.True(bottom.gameObject.activeSelf);
        Assert.True(pager.enabled);
        Assert.Equal(0UL, Battle.RandomCard);
    }

    /// <summary>
    /// Page 2 is left out because the lobby already rests there and a tap on its button would prove
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_bottom_bar_tap_goes_to_its_page_and_the_back_key_returns_to_the_battle_page(int page)
    {
        driver.Do("tap the page's button", () => Tap(bottom.GetButton(page)!.transform))
            .Until("the page is at rest", () => AtRest(page), 180);
        Assert.Equal(1f, bottom.Blend(page), 2);
        // AtRest looks only at the page arrived at, so the page left behind is checked separately.
        Assert.False(Battle.isFullScreen);

        // The back key reaches the active window through its back action.
        driver.Do("the back key", lobby.Back)
            .Until("back on the battle page", () => AtRest(2), 180);
        Assert.Equal(1f, bottom.Blend(2), 2);
    }

    [Fact]
    public void The_back_key_on_the_battle_page_asks_to_quit()
    {
        var quits = 0;
        lobby.onQuit += () => quits++;
        // The same call that returns from other pages raises onQuit here, once, and leaves the
        // pager where it is.
        driver.Do("the back key", lobby.Back);
        Assert.Equal(1, quits);
        Assert.True(AtRest(2));
    }

    [Theory]
    [InlineData(-1, 3)]
    [InlineData(1, 1)]
    public void A_fast_swipe_turns_one_page(int direction, int expected)
    {
        // Direction -1 swipes to the left, which brings the next page in.
        var from = Centre - new Vector2(direction * 150f, 0);
        // For direction -1 the drag runs from 150 pixels right of the centre to 150 left of it,
        // 300 in all, and page 3 follows page 2.
        var to = Centre + new Vector2(direction * 150f, 0);
        // IsDragging is also false before the press arrives, so the wait needs the script's queue
        // to be empty as well.
        driver.Do("swipe", () => host.Script.Drag(from, to, 4))
            .Until("the swipe is over", () => host.Script.QueuedFrames == 0 && !pager.IsDragging, 200)
            .Until("the next page is at rest", () => AtRest(expected), 240);
    }

    [Fact]
    public void The_lobby_allocates_nothing_at_rest_nor_while_swiping_between_pages()
    {
        var right = Centre + new Vector2(150f, 0);
        var left = Centre - new Vector2(150f, 0);
        // Returns the bytes allocated on this thread over 64 steps, which must be enough for the
        // drag and the settling, since the page has to be at rest afterwards. The assertion's
        // message is built after the count is taken and does not add to it.
        long Swipe(Vector2 from, Vector2 to, int expected)
        {
            // The scripted drag's queued frames are the test's own: the bytes count from after they are queued.
            host.Script.Drag(from, to, 4);
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(64);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(AtRest(expected), $"page {pager.CurrentScreen()} after the swipe, not {expected}");
            return bytes;
        }
        long least = long.MaxValue;
        for (int round = 0; round < 4; round++)
        {
            // The operands run left to right: to page 3, then back to page 2, so every round
            // starts alike. Keeping the least of four rounds lets one-time allocations in the
            // early ones pass, while a cost that recurs in every round still fails.
            least = Math.Min(least, Swipe(right, left, 3) + Swipe(left, right, 2));
        }

        Assert.Equal(0, least);
        Assert.Equal(0, TestSupport.Allocations.LeastPerRound(() => host.Step(), callsPerRound: 30, rounds: 3, warmupCalls: 30));
    }

    [Fact]
    public void A_fast_swipe_past_the_last_page_snaps_back_and_a_tap_after_a_drag_is_not_ignored()
    {
        // Page 4 has no page after it, so a further leftward swipe must end on page 4 again.
        driver.Do("go to the last page", () => Tap(bottom.GetButton(4)!.transform))
            .Until("the last page is at rest", () => AtRest(4), 240)
            .Do("swipe on past it", () => host.Script.Drag(Centre + new Vector2(150, 0), Centre - new Vector2(150, 0), 4))
            .Until("the swipe is over", () => host.Script.QueuedFrames == 0 && !pager.IsDragging, 200)
            .Until("still the last page, at rest", () => AtRest(4) && !pager.IsLerping, 240);
        Assert.Equal(1f, bottom.Blend(4), 2);

        // This tap directly follows a drag, so it fails if the pager or the bar still treats the
        // pointer as dragging.
        driver.Do("tap the battle button", () => Tap(bottom.GetButton(2)!.transform))
            .Until("the battle page", () => AtRest(2), 240);
    }

    [Fact]
    public void A_slow_drag_snaps_to_the_nearest_page()
    {
        var w = host.Screen.width;
        // A drag that ends slowly (a pixel a frame) is no swipe: it snaps to whichever page is nearest.
        void SlowDrag(float from, float to)
        {
            // The from and to arguments are horizontal offsets in pixels from the screen's centre.
            host.Script.PressMouse(Centre + new Vector2(from, 0));
            // Eight equal moves cover the main distance: on a screen 1000 wide, 350 to -300 goes
            // in moves of 81.25 pixels.
            for (var i = 1; i <= 8; i++)
            {
                host.Script.MoveMouse(Centre + new Vector2(from + ((to - from) * i / 8f), 0));
            }
            // These moves bring the speed down before the release, and the release repeats the
            // last position so that it adds none. They run leftwards, so a drag to the left ends
            // 12 pixels beyond its target.
            for (var i = 1; i <= 12; i++)
            {
                host.Script.MoveMouse(Centre + new Vector2(to - i, 0));
            }
            host.Script.ReleaseMouse(Centre + new Vector2(to - 12, 0));
        }

        // The first drag covers 0.65 of the screen's width plus 12 pixels, past the halfway point,
        // so the next page wins. The second covers 0.2 plus 12 pixels, so page 3 stays nearest.
        driver.Do("drag slowly most of a page to the left", () => SlowDrag(w * 0.35f, -w * 0.3f))
            .Until("the drag is over", () => host.Script.QueuedFrames == 0 && !pager.IsDragging, 200)
            .Until("the next page is at rest", () => AtRest(3), 400)
            .Do("drag slowly a fifth of a page to the left", () => SlowDrag(0f, -w * 0.2f))
            .Until("the drag is over", () => host.Script.QueuedFrames == 0 && !pager.IsDragging, 200)
            .Until("back at rest on the same page", () => AtRest(3), 400)
            .Do("the back key", lobby.Back)
            .Until("the battle page", () => AtRest(2), 240);
    }

    /// <summary>
    /// Position 0 to 1 spans five pages, so position times 4 is the page: 0.625 gives 2.5, half
    /// each on buttons 2 and 3. Below the range, -0.1 gives -0.4 and button 0 drops to 0.6, while
    /// at 1.1 button 4 keeps its full 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, new[] { 0f, 0f, 1f, 0f, 0f })]
    [InlineData(0.625f, new[] { 0f, 0f, 0.5f, 0.5f, 0f })]
    [InlineData(-0.1f, new[] { 0.6f, 0f, 0f, 0f, 0f })]
    [InlineData(0f, new[] { 1f, 0f, 0f, 0f, 0f })]
    [InlineData(1f, new[] { 0f, 0f, 0f, 0f, 1f })]
    [InlineData(1.1f, new[] { 0f, 0f, 0f, 0f, 1f })]
    public void The_bottom_bar_blends_the_buttons_by_the_pager_position(float position, float[] blends)
    {
        bottom.SetState(position);
        for (var i = 0; i < blends.Length; i++)
        {
            Assert.Equal(blends[i], bottom.Blend(i), 3);
        }
        var first = bottom.GetButton(0)!.transform.localPosition.X;
        var last = bottom.GetButton(4)!.transform.localPosition.X;
        // The highlight moves in a straight line between the first and last buttons and is not
        // clamped: at 1.1 it lies a tenth of that distance past the last one.
        Assert.Equal(first + ((last - first) * position), bottom.highlight!.localPosition.X, 2);
    }

    /// <summary>
    /// The tint is brightest at 0.5 and falls evenly to the dark colour one page, or 0.25, to
    /// either side, where it stays. At 0.375 it is halfway: 0.4 + 0.6 * 0.5 = 0.7.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(0.25f, 0.4f)]
    [InlineData(0.75f, 0.4f)]
    [InlineData(0f, 0.4f)]
    [InlineData(0.375f, 0.7f)]
    public void The_background_tint_follows_the_scroll_position(float x, float red)
    {
        var tint = LobbyWindow.TintFor(x, new Color(0.4f, 0.4f, 0.4f, 1f), Color.white);
        Assert.Equal(red, tint.r, 3);
        // The last colour multiplies the whole result and is not just the bright end of the blend:
        // at 0.25 the red is 0.4 * 0.5 = 0.2, not 0.4.
        Assert.Equal(red * 0.5f, LobbyWindow.TintFor(x, new Color(0.4f, 0.4f, 0.4f, 1f), new Color(0.5f, 0.5f, 0.5f, 1f)).r, 3);
    }

    [Theory]
    [InlineData("gold")]
    [InlineData("gems")]
    [InlineData("medals")]
    public void A_gain_flies_in_as_particles_drawn_over_the_lobby_and_lands_on_the_sum(string counter)
    {
        // Each case pairs the counter with its setter and the colour expected of its particles.
        // The casts in the first arm give the tuple its types, and medals take the default arm.
        var (collector, give, colour) = counter switch
        {
            "gold" => ((Collector)top.gold!, (Action<int>)(v => top.Gold = v), LobbyParts.Gold),
            "gems" => (top.diamond!, v => top.Gems = v, LobbyParts.Gem),
            _ => (Battle.medalCollector!, v => Battle.Medals = v, LobbyParts.Gold),
        };
        int start = (int)MathF.Round(collector.GetValue());
        // Measured before the gain, as the baseline for the same measurement after the burst.
        long atRest = AllocatedOver60Frames();
        // A value of -1 means nothing has settled yet, and the handler below keeps only the first
        // value it receives.
        int settled = -1;
        // The first settling only: a burst must not settle the medals between two particles.
        Battle.onMedalsSettled += v => settled = settled < 0 ? v : settled;

        // The setters take the new total, not the amount gained.
        driver.Do("gain 50", () => give(start + 50));
        host.Step(3);
        // Single also proves that no other emitter in the lobby is running.
        var burst = lobby.GetComponentsInChildren<EmitToCollector>().Single(e => e.IsEmitting);
        int particles = burst.GetComponent<Engine.Particles.ParticleSystem>()!.particleCount;
        Assert.InRange(particles, 2, 50);

        // The particles are drawn after the lobby's backdrop (over the window, not under it), at their size in canvas units.
        var batches = host.Recorder.LastBatches;
        // A batch is a range of indices, and each index picks a vertex, so a batch's colours are
        // read through both arrays.
        var vertices = host.Recorder.LastVertices;
        var indices = host.Recorder.LastIndices;
        // Vertex colours are compared exactly, so the expected colours are first converted to the
        // same Color32 type.
        Color32 backdrop = WindowParts.Backdrop, fill = colour;
        int BatchWith(Func<DrawBatch, bool> match) => Enumerable.Range(0, batches.Count).FirstOrDefault(i => match(batches[i]), -1);
        bool AllOf(DrawBatch b, Color32 c) => Enumerable.Range(b.firstIndex, b.indexCount).All(i => vertices[indices[i]].color.Equals(c));
        // One matching vertex is enough here, because the backdrop may share its batch with other
        // shapes.
        int backdropBatch = BatchWith(b => Enumerable.Range(b.firstIndex, b.indexCount).Any(i => vertices[indices[i]].color.Equals(backdrop)));
        // Each particle is a quad of two triangles, or 6 indices, so 10 particles need an
        // untextured batch of exactly 60 indices, all in the gain's colour.
        int particleBatch = BatchWith(b => b.texture is null && b.indexCount == 6 * particles && AllOf(b, fill));
        Assert.True(backdropBatch >= 0, "the lobby's backdrop is drawn");
        Assert.True(particleBatch > backdropBatch, $"particle batch {particleBatch} after the backdrop's {backdropBatch}");
        var first = vertices[indices[batches[particleBatch].firstIndex]];
        // The first and third indices of the quad's first triangle lie on opposite sides, so their
        // difference in x is the particle's width in pixels: 26 canvas units times the canvas
        // scale.
        var third = vertices[indices[batches[particleBatch].firstIndex + 2]];
        Assert.Equal(26f * lobby.GetComponent<Canvas>()!.scaleFactor, third.position.X - first.position.X, 1);

        // The burst has to end first, since arriving particles still move the counter; only then
        // is a resting counter final.
        driver.Until("the burst is in", () => !burst.IsEmitting, 600)
            .Until("the counter at rest", () => !collector.IsAnimating, 600);
        Assert.Equal(start + 50, collector.GetValue());
        Assert.Equal(start + 50f, collector.GetTargetValue());
        // Once the burst is in, frames allocate no more than the lobby at rest did before it.
        Assert.InRange(AllocatedOver60Frames(), 0, atRest);
        if (counter == "medals")
        {
            // Only the first settled value was kept, so settling early on a partial sum would fail
            // here.
            Assert.Equal(start + 50, settled);
        }
    }

    private long AllocatedOver60Frames()
    {
        // Ten steps go by unmeasured, so that work left over from what came before is not counted.
        host.Step(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
