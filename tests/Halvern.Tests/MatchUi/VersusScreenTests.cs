/*
 * Checks the versus window on a headless host: the speed MatchIntroPresenter.SpeedFor works out,
 * the text on the two plates, and how the window opens, covers the match and leaves. Window loads
 * the scene and activates the window; a test then sets Speed before Open and steps the host. At
 * speed 10 the intro is over within 60 frames.
 */
using Engine.Core;
using Engine.Hosting;
using Halvern.Match;
using Halvern.UI.Match;
using Halvern.UI.Presenter;

namespace Halvern.Tests.MatchUi;

/// <summary>The versus screen: the intro's speed for the count-down left, and the name plates.</summary>
public sealed class VersusScreenTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private MatchIntroWindow Window()
    {
        host.Scenes.Register("versus", MatchIntroWindowLayout.Build);
        host.Scenes.LoadScene("versus");
        host.Step(3);
        var window = GameObject.FindObjectOfType<MatchIntroWindow>(includeInactive: true)!;
        window.gameObject.SetActive(true);
        host.Step();
        return window;
    }

    /// <summary>
    /// The results fit 5 divided by the time left, held between 1 and 10. 2.5 s gives 2; 10 s would
    /// give 0.5 and is raised to 1; 0.25 s would give 20 and is cut to 10. Zero and negative times
    /// get the top speed too.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2f)]
    [InlineData(5.0, 1f)]
    [InlineData(10.0, 1f)]
    [InlineData(0.25, 10f)]
    [InlineData(0.0, 10f)]
    [InlineData(-3.0, 10f)]
    public void The_intro_plays_at_the_speed_that_ends_it_with_the_count_down(double timeLeft, float speed)
    {
        var window = Window();
        window.Speed = MatchIntroPresenter.SpeedFor(timeLeft);
        Assert.Equal(speed, window.Speed, 3);
        // The window must pass its speed on to the animator, which plays the intro.
        Assert.Equal(speed, window.animator!.speed, 3);
    }

    [Fact]
    public void The_plates_show_name_medals_and_team_and_a_nameless_player_gets_the_default_name()
    {
        var window = Window();
        window.HumanPlayer = new MatchPlayerData { name = "Rusk10", isHuman = true, medals = 12345 };
        window.OpponantPlayer = new MatchPlayerData { name = string.Empty, medals = 0 };

        Assert.Equal("Rusk10", window.humanPlayer!.playerName!.text);
        Assert.Equal("12,345", window.humanPlayer.medals!.text);
        Assert.Equal(Kestrune.Localisation.Localisation.GetLocaleText("gui", "match_no_clan", "text"), window.humanPlayer.teamName!.text);
        Assert.False(window.humanPlayer.heroImage!.enabled);
        Assert.Equal(Kestrune.Localisation.Localisation.GetLocaleText("gui", "default_playername", "text"), window.opposantPlayer!.playerName!.text);
    }

    [Fact]
    public void The_versus_screen_covers_the_match_whole_from_its_first_frame_until_it_leaves()
    {
        var window = Window();
        var group = window.GetComponent<Engine.UI.CanvasGroup>()!;
        var backdrop = window.transform.Find("Backdrop")!.GetComponent<Engine.UI.Image>()!;
        window.Speed = 10f;
        window.Open(null);
        int frame = 0;
        // Stops at the first frame where the window is neither opening nor open. Until then its
        // alpha must be full, so there is no fade-in that would let the match show through.
        for (; frame < 60; frame++)
        {
            host.Step();
            if (!window.IsOpening && !window.IsOpened)
            {
                break;
            }
            Assert.True(group.alpha >= 1f, $"frame {frame}: the window's alpha is {group.alpha}");
        }
        // Rules out a window that leaves at once as well as one still there after 60 frames.
        Assert.InRange(frame, 2, 59);
        Assert.Equal(1f, backdrop.color.a);
        Assert.All(new[] { window.humanPlayer!, window.opposantPlayer! }, plate => Assert.Equal(1f, plate.GetComponent<Engine.UI.Image>()!.color.a));
    }

    [Fact]
    public void The_versus_screen_leaves_once_its_intro_has_played()
    {
        var window = Window();
        window.Speed = 10f;
        window.Open(null);
        Assert.True(window.IsOpening);
        host.Step(60);
        Assert.True(window.IsClosed);
    }
}
