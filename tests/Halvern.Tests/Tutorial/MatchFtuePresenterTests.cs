using Halvern.Manager;
using Halvern.Manager.States;
using Halvern.Tests.MatchUi;
using Halvern.UI.Presenter;

namespace Halvern.Tests.Tutorial;

/// <summary>The hints of a new player's first online match, played against the offline library.</summary>
public sealed class MatchFtuePresenterTests : IDisposable
{
    private readonly MatchScreenFixture match = new();

    public void Dispose() => match.Dispose();

    private static MatchFtuePresenter Hints => ((MatchState)PluginManager.CurrentState!).FtuePresenter!;

    [Fact]
    public void The_first_match_opens_with_the_energy_tip_then_a_full_hand_gets_the_drop_hint_and_a_play_ends_it()
    {
        var window = match.StartCombat();
        var hints = Hints;
        Assert.Equal(0u, hints.FtueStep);
        Assert.True(match.Until(() => hints.CurrentState is MatchFtuePresenter.HintEnergy, 30), "the energy tip comes first");
        Assert.True(window.energyTip!.activeSelf);
        Assert.Contains("ftuematch1intro_colonel", hints.DialogPresenter.Said);

        Assert.True(match.Until(() => hints.CurrentState is MatchFtuePresenter.SecondFTUE, 400), "back to the root after its 5 s");
        Assert.False(window.energyTip.activeSelf);
        Assert.True(match.Until(() => hints.CurrentState is MatchFtuePresenter.PlayCard, 400), "a full hand");
        Assert.True(MatchManager.CommandPoints > MatchFtuePresenter.SecondFTUE.FullEnergy);
        Assert.True(match.Until(() => hints.View!.IsShowingDropCard, 30), "the drop hint on the hand");

        match.DragCard(0, new System.Numerics.Vector3(-4.5f, 0f, 8.5f));

        Assert.True(match.Until(() => hints.CurrentState is MatchFtuePresenter.SecondFTUE, 200), "the hand changed");
        Assert.False(hints.View!.IsShowingDropCard);
    }

    [Fact]
    public void The_tutorial_match_dialogs_say_their_lines_by_progress_and_result_and_log_their_events()
    {
        match.StartCombat();
        var viewManager = PluginManager.instance!.gameInitialization!.viewManager;
        var said = new List<string>();
        var finished = false;

        using var intro = new MatchFtueIntroPresenter(viewManager, 1);
        intro.Present(() => finished = true);
        Assert.True(match.Until(() =>
        {
            if (Engine.Core.GameObject.FindObjectOfType<UI.FTUE.FtueDialogs>() is { IsOpened: true, ActiveDialog: { IsSaying: true } box }
                && (said.Count == 0 || said[^1] != box.Sentence))
            {
                said.Add(box.Sentence);
            }
            return finished;
        }, 900), "the intro's lines are said and it closes");
        string Text(string id) => Kestrune.Localisation.Localisation.GetLocaleText("gui", id, "text");
        Assert.Equal(new[] { Text("ftuesecondmatchintro_general"), Text("ftuesecondmatchintro_colonel") }, said);
        Assert.Contains("FtueShowMatchIntro1", match.Shell.Analytics);
        Assert.Empty(MatchFtueIntroPresenter.StepsFor(3));

        var lost = new Halvern.Match.MatchResultData { winnerTeamId = Halvern.Match.MatchResultData.NoWinner, time = 93.5 };
        using var result = new MatchFtueResultPresenter(viewManager, 0, lost);
        result.Present();
        Assert.True(match.Until(() => Engine.Core.GameObject.FindObjectOfType<UI.FTUE.FtueDialogs>() is { IsOpened: true, ActiveDialog.IsSaying: true }, 300));
        Assert.Equal(Text("ftuematch1result_lose"), Engine.Core.GameObject.FindObjectOfType<UI.FTUE.FtueDialogs>()!.ActiveDialog!.Sentence);
        Assert.Contains(match.Shell.Analytics, e => e.StartsWith("FtueMatchLose0(", StringComparison.Ordinal) && e.Contains("gametime", StringComparison.Ordinal));
        Assert.Contains("FtueShowMatchResult0", match.Shell.Analytics);
        Assert.Equal("ftuematch2result_win", MatchFtueResultPresenter.SentenceFor(1, won: true));
    }

    [Fact]
    public void The_overlay_puts_its_hint_text_and_drop_hint_at_the_screen_points_it_is_given()
    {
        match.StartCombat();
        var hints = Hints;
        Assert.True(match.Until(() => hints.View is { IsOpened: true }, 60));
        var view = hints.View!;
        var text = new System.Numerics.Vector2(Engine.Platform.Screen.width * 0.5f, Engine.Platform.Screen.height * 0.7f);
        var drop = new System.Numerics.Vector2(Engine.Platform.Screen.width * 0.2f, Engine.Platform.Screen.height * 0.1f);

        view.ShowTextAt("ftuesecondmatch_movehero", text);
        view.ShowDropCardAtPos(drop);
        match.Frames(2);

        var shownText = Engine.UI.RectTransformUtility.ScreenCenter(view.overlayText!.gameObject);
        var shownDrop = Engine.UI.RectTransformUtility.ScreenCenter(view.dropCardObject!.gameObject);
        Assert.True(System.Numerics.Vector2.Distance(text, shownText) < 2f, $"text at {shownText}, asked {text}");
        Assert.True(System.Numerics.Vector2.Distance(drop, shownDrop) < 2f, $"drop hint at {shownDrop}, asked {drop}");
    }
}
