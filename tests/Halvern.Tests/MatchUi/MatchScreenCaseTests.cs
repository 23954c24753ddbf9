/*
 * Checks single rules of the match screen on a window without a running match, mostly by setting a
 * property and reading what is shown. Window loads the HUD layout into a headless host and
 * activates the window it finds there. The result tests need no window: they build a
 * MatchResultData, hand it to a MatchResultPresenter and read the state and scores it has worked
 * out on construction. That constructor uses the shared content loader, so it is set for each test
 * and cleared afterwards.
 */
using Engine.Core;
using Engine.Hosting;
using Halvern.Match;
using Halvern.UI.Match;
using Halvern.UI.Presenter;

namespace Halvern.Tests.MatchUi;

/// <summary>The screens' rules as tables: clock texts, preview sizes, energy and result scores.</summary>
public sealed class MatchScreenCaseTests : IDisposable
{
    private readonly HeadlessHost host = new();

    // The result presenter asks for its hero pictures as it is made.
    public MatchScreenCaseTests() => Halvern.Content.ContentInstancier.loader = new Halvern.Tests.Content.ControlledLoader();

    public void Dispose()
    {
        Halvern.Content.ContentInstancier.loader = null;
        host.Dispose();
    }

    /// <summary>
    /// The window may be inactive after loading, so the search includes inactive objects and the
    /// window is switched on by hand. The last step lets the newly active objects run once before a
    /// test touches them.
    /// </summary>
    private MatchWindow Window()
    {
        host.Scenes.Register("hud", MatchWindowLayout.Build);
        host.Scenes.LoadScene("hud");
        host.Step(3);
        var window = GameObject.FindObjectOfType<MatchWindow>(includeInactive: true)!;
        window.gameObject.SetActive(true);
        host.Step();
        return window;
    }

    [Fact]
    public void The_flying_score_star_is_the_skins_star_standing_upright_in_its_own_colours()
    {
        var star = Window().starTemplate!.GetComponent<Engine.UI.Image>()!;
        Assert.NotNull(star.sprite);
        Assert.Same(Halvern.Windows.UiSkin.Get(Halvern.Windows.UiSkin.StarLit), star.sprite);
        Assert.Equal(System.Numerics.Quaternion.Identity, star.rectTransform.localRotation);
        Assert.Equal(Engine.Mathematics.Color.white, star.color);
    }

    /// <summary>
    /// Seconds are cut, not rounded: 70.9 shows 1:10 and 0.2 shows 0:00. The countdown is on at
    /// 10.4, which reads as 10, and off again when the clock reads 0. The case with 125 and 65
    /// shows that a jump in time is followed.
    /// </summary>
    [Theory]
    [InlineData(new[] { 180.0 }, "3:00", false)]
    [InlineData(new[] { 70.9 }, "1:10", false)]
    [InlineData(new[] { 10.4 }, "0:10", true)]
    [InlineData(new[] { 10.4, 9.9 }, "0:09", true)]
    [InlineData(new[] { 125.0, 65.0 }, "1:05", false)]
    [InlineData(new[] { 0.2 }, "0:00", false)]
    public void The_clock_shows_whole_seconds_from_the_first_tick(double[] times, string text, bool countDown)
    {
        var window = Window();
        foreach (var time in times)
        {
            window.MatchTime = time;
        }
        Assert.Equal(text, window.timeField!.text);
        Assert.Equal(countDown, window.counter!.activeSelf);
    }

    [Fact]
    public void The_grid_laid_over_one_area_stays_over_it_when_the_view_changes_until_the_whole_field_is_opened_again()
    {
        var window = Window();
        // The arena supplies the area descriptions and the camera that the grid is laid out by, so
        // it is loaded next to the HUD and not in its place.
        host.Scenes.Register("arena", _ => Halvern.MatchUi.PlainArena.Build("gearworks"));
        host.Scenes.LoadScene("arena", Engine.Scenes.LoadSceneMode.Additive);
        host.Step(2);
        var grid = window.playableArea!.grid!;
        var area = GameObject.FindObjectsOfType<Halvern.Match.MatchSceneAreaDesc>()
            .First(d => d.areaType == Halvern.Match.MatchSceneAreaDesc.AreaType.TeamA1).GetComponent<Kestrune.Grid.SimpleGridArea>()!;

        window.SetPlayableArea(area);
        Assert.Equal((10, 9), (grid.NumRows, grid.NumCols));
        // Changing the camera's size alters where the area lies on the screen. The grid has to
        // realign to the same area and keep its 10 rows and 9 columns, not fall back to the whole
        // field.
        BattlefieldCamera.Find()!.orthographicSize += 2f;
        host.Step(2);
        Assert.Equal((10, 9), (grid.NumRows, grid.NumCols));
        Assert.Same(area, grid.AlignedArea);

        window.SetDefaultPlayableArea();
        Assert.Equal((Halvern.MatchUi.PlainArenaMarkup.Rows, Halvern.MatchUi.PlainArenaMarkup.Columns), (grid.NumRows, grid.NumCols));
        Assert.Null(grid.AlignedArea);
    }

    [Fact]
    public void The_opponent_plate_names_a_nameless_opponent_by_the_default_name()
    {
        // The texts must be loaded before the default name is asked for, both by the window and by
        // the comparison below.
        Kestrune.Localisation.Localisation.Init(Kestrune.Localisation.SystemLanguage.English, new Halvern.Tests.Windows.TestTexts());
        var window = Window();

        window.Opponant = new MatchPlayerData { name = "Cog42" };
        Assert.Equal("Cog42", window.opponentA!.playerName!.text);
        window.Opponant = new MatchPlayerData();
        Assert.Equal(Kestrune.Localisation.Localisation.GetLocaleText("gui", "default_playername", "text"), window.opponentA.playerName.text);
    }

    [Fact]
    public void Selecting_a_hand_card_plays_the_selection_sound()
    {
        var window = Window();
        // The headless host's audio device records what is played, so the sound can be checked
        // without any output.
        var device = (Engine.Audio.NullAudioDevice)Engine.Audio.AudioSystem.For(host).Device;
        // The cue below names the track "UI", so the mixer needs a group of that name for it to be
        // played on.
        var mixer = new Engine.Audio.AudioMixer("Effects");
        mixer.AddGroup("UI");
        var sounds = new GameObject("sounds").AddComponent<Kestrune.Audio.SoundManager>();
        sounds.sfxMaster = mixer;
        window.selectedSound = new Kestrune.Audio.SoundEvent
        {
            cues = [new Kestrune.Audio.SoundCue { track = "UI", soundClips = [Engine.Audio.AudioClip.Create("cardselect", 100, 1, 1000)], _randomize = false }],
        };
        // The hand has to be filled before a slot can be selected, so the cards come before
        // SelectCard.
        window.CardsData = new MatchCardData?[] { Card(4), Card(2), Card(7), Card(3), Card(5) };

        window.SelectCard(1);

        Assert.Contains(device.Plays, p => p.Clip.name == "cardselect");
    }

    /// <summary>
    /// A size is raised to the next odd whole number, with 1 as the least: 2 and 2.5 give 3, 3
    /// stays 3, and 3.5 gives 5. An odd count leaves one cell in the middle for the preview to be
    /// centred on.
    /// </summary>
    [Theory]
    [InlineData(2.0f, 3)]
    [InlineData(3.0f, 3)]
    [InlineData(3.5f, 5)]
    [InlineData(2.5f, 3)]
    [InlineData(0f, 1)]
    [InlineData(1f, 1)]
    public void A_preview_covers_an_odd_number_of_cells(float size, int cells) => Assert.Equal(cells, UnitPlacer.OddCells(size));

    [Fact]
    public void The_energy_is_clamped_and_the_full_effect_follows_the_maximum()
    {
        var window = Window();
        window.CardsData = new MatchCardData?[] { Card(4), Card(2), Card(7), Card(3), Card(5) };

        // 12 is cut to the maximum of 10, and both the bar and the cards in the deck take the full
        // state from that clamped value.
        window.CommandPoints = 12f;
        Assert.Equal(10f, window.ShownCommandPoints);
        Assert.Equal("Full", window.energyBar!.LastTrigger);
        Assert.All(window.deck, c => Assert.True(c.IsFull));

        // Just below the maximum the full state must go, and the number is cut to 9; rounding
        // would show 10 while the bar is not full.
        window.CommandPoints = 9.99f;
        Assert.Equal("Step", window.energyBar.LastTrigger);
        Assert.All(window.deck, c => Assert.False(c.IsFull));
        Assert.Equal("9", window.energyBar.energyValue!.text);
    }

    [Fact]
    public void Combat_banners_follow_the_order_of_the_modes()
    {
        var window = Window();
        // Overtime set straight away brings no banner. It appears when the state has gone from
        // Normal through Boost to Overtime, so the window depends on the order as well as on the
        // value.
        window.State = EMatchCombatState.Overtime;
        Assert.False(window.extraTime!.activeSelf);
        window.State = EMatchCombatState.Normal;
        window.State = EMatchCombatState.Boost;
        Assert.True(window.blitzMode!.activeSelf);
        window.State = EMatchCombatState.Overtime;
        Assert.True(window.extraTime.activeSelf);
        Assert.Equal("Overtime", window.battleMode!.text);
        // Going back to Normal must clear both banners, whichever was shown last.
        window.State = EMatchCombatState.Normal;
        Assert.False(window.extraTime.activeSelf || window.blitzMode.activeSelf);
    }

    private static MatchCardData Card(int cost) => new() { assetId = "card" + cost, commandPoints = cost };

    /// <summary>
    /// A side's score is 3 less the towers the other side has left: with 1 and 2 towers left the
    /// player scores 3 - 2 = 1 and the opponent 3 - 1 = 2. A knock-out overrides this with 3 to 0,
    /// although the loser still has 2 towers. Winner 255 is a draw, while another team that is not
    /// in the match, such as 7, counts as lost.
    /// </summary>
    public static TheoryData<uint, int, uint, int, bool, uint, int, int, MatchResultWindow.EMatchResult> Results => new()
    {
        // human team, towers left; opponent team, towers left; knock-out; winner; player score, opponent score, state
        { 0, 1, 1, 2, false, 1, 1, 2, MatchResultWindow.EMatchResult.lose },
        { 0, 2, 1, 1, false, 0, 2, 1, MatchResultWindow.EMatchResult.win },
        { 0, 3, 1, 2, true, 0, 3, 0, MatchResultWindow.EMatchResult.fullwin },
        { 1, 2, 0, 1, false, 255, 2, 1, MatchResultWindow.EMatchResult.draw },
        { 0, 2, 1, 2, false, 7, 1, 1, MatchResultWindow.EMatchResult.lose },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void Scores_and_victory_state_come_from_the_towers_left(uint humanTeam, int humanTowers, uint otherTeam, int otherTowers, bool ko, uint winner,
        int playerScore, int opponentScore, MatchResultWindow.EMatchResult state)
    {
        var result = new MatchResultData
        {
            players = new[]
            {
                new MatchResultData.Player { name = "me", isHuman = true, teamId = humanTeam, towers = humanTowers },
                new MatchResultData.Player { name = "bot", teamId = otherTeam, towers = otherTowers },
            },
            koWin = ko,
            winnerTeamId = winner,
        };
        var presenter = new MatchResultPresenter(new Kestrune.UI.View.ViewManager(new Kestrune.ResourcesLoader(), null), null, null, null, result, 5);

        Assert.Equal(state, presenter.VictoryState);
        // The scores are indexed by team id and not by the order of the players; the row with the
        // human in team 1 covers this.
        Assert.Equal(playerScore, presenter.TeamScores[(int)humanTeam]);
        Assert.Equal(opponentScore, presenter.TeamScores[(int)otherTeam]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_result_with_the_wrong_number_of_players_still_gives_a_state(int players)
    {
        // Team ids alternate 0, 1, 0 and the first player is the human, so with three players team
        // 0 wins and the human with it. With none there is no human to have won, and the state is
        // lose.
        var result = new MatchResultData
        {
            players = Enumerable.Range(0, players).Select(i => new MatchResultData.Player { name = "p" + i, isHuman = i == 0, teamId = (uint)(i % 2), towers = 1 }).ToArray(),
            winnerTeamId = 0,
        };
        var presenter = new MatchResultPresenter(new Kestrune.UI.View.ViewManager(new Kestrune.ResourcesLoader(), null), null, null, null, result, 5);

        Assert.Equal(players == 0 ? MatchResultWindow.EMatchResult.lose : MatchResultWindow.EMatchResult.win, presenter.VictoryState);
    }
}
