/*
 * Plays the tutorial hints of an online match frame by frame and checks which hint state is
 * current, what the overlay shows and which lines were said. A test reaches combat either as a
 * fresh player through the fixture or through StartCombatAtProgress with a saved tutorial count.
 * It then acts by dragging cards, tapping, or writing health into the offline simulation, and
 * polls with match.Until, whose number bounds the wait. The presenter hangs on the current match
 * state, so Hints can be read only once the match has begun.
 */
using Halvern.Manager;
using Halvern.Manager.States;
using Halvern.Tests.MatchUi;
using Halvern.UI.Match;
using Halvern.UI.Presenter;

namespace Halvern.Tests.Tutorial;

/// <summary>The hints of a new player's first online match, played against the offline library.</summary>
public sealed class MatchFtuePresenterTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no match or saved progress held
    /// by the fixture is shared between tests.
    /// </summary>
    private readonly MatchScreenFixture match = new();

    public void Dispose() => match.Dispose();

    /// <summary>
    /// Throws when the current state is not a MatchState. A match without hints gives null here
    /// despite the null-forgiving mark, and fails only at the first use of the result.
    /// </summary>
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
        // The threshold is read from the state itself, so this check follows a change of
        // FullEnergy. The comparison is strict: points equal to FullEnergy would not satisfy it.
        Assert.True(MatchManager.CommandPoints > MatchFtuePresenter.SecondFTUE.FullEnergy);
        Assert.True(match.Until(() => hints.View!.IsShowingDropCard, 30), "the drop hint on the hand");

        // Playing the card changes the hand, and that change is what takes the presenter out of
        // PlayCard and hides the drop hint.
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
        // The predicate both records and decides: it samples the open dialog on each poll and ends
        // once the presenter's callback has set finished.
        Assert.True(match.Until(() =>
        {
            // A sentence stays up over many polls, so it is added only when it differs from the
            // last one recorded. Two equal sentences in a row would therefore count as one.
            if (Engine.Core.GameObject.FindObjectOfType<UI.FTUE.FtueDialogs>() is { IsOpened: true, ActiveDialog: { IsSaying: true } box }
                && (said.Count == 0 || said[^1] != box.Sentence))
            {
                said.Add(box.Sentence);
            }
            return finished;
        }, 900), "the intro's lines are said and it closes");
        string Text(string id) => Kestrune.Localisation.Localisation.GetLocaleText("gui", id, "text");
        // The dialog exposes the shown sentence and not its id, so the expected ids are run
        // through the same localisation table. Comparing whole sequences also fixes the order:
        // general first, then colonel.
        Assert.Equal(new[] { Text("ftuesecondmatchintro_general"), Text("ftuesecondmatchintro_colonel") }, said);
        Assert.Contains("FtueShowMatchIntro1", match.Shell.Analytics);
        Assert.Empty(MatchFtueIntroPresenter.StepsFor(3));

        // A match without a winner is told to the player as a loss: NoWinner leads to the lose
        // sentence and the lose event below.
        var lost = new Halvern.Match.MatchResultData { winnerTeamId = Halvern.Match.MatchResultData.NoWinner, time = 93.5 };
        using var result = new MatchFtueResultPresenter(viewManager, 0, lost);
        result.Present();
        Assert.True(match.Until(() => Engine.Core.GameObject.FindObjectOfType<UI.FTUE.FtueDialogs>() is { IsOpened: true, ActiveDialog.IsSaying: true }, 300));
        // Progress counts from zero but the sentence ids count from one: progress 0 gives
        // "ftuematch1result_lose", and progress 1 with a win gives "ftuematch2result_win". The
        // analytics names keep the zero-based number, as in FtueMatchLose0.
        Assert.Equal(Text("ftuematch1result_lose"), Engine.Core.GameObject.FindObjectOfType<UI.FTUE.FtueDialogs>()!.ActiveDialog!.Sentence);
        // Only the event's start and the presence of gametime are matched, so the formatting of
        // its parameters may change freely.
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
        // Both points are fractions of the screen, so the test does not depend on one resolution.
        // They lie well apart, so a mix-up of text and drop hint would show.
        var text = new System.Numerics.Vector2(Engine.Platform.Screen.width * 0.5f, Engine.Platform.Screen.height * 0.7f);
        var drop = new System.Numerics.Vector2(Engine.Platform.Screen.width * 0.2f, Engine.Platform.Screen.height * 0.1f);

        view.ShowTextAt("ftuesecondmatch_movehero", text);
        view.ShowDropCardAtPos(drop);
        match.Frames(2);

        // The centre of each object's rectangle is compared, not its pivot, with under two pixels
        // of tolerance for rounding.
        var shownText = Engine.UI.RectTransformUtility.ScreenCenter(view.overlayText!.gameObject);
        var shownDrop = Engine.UI.RectTransformUtility.ScreenCenter(view.dropCardObject!.gameObject);
        Assert.True(System.Numerics.Vector2.Distance(text, shownText) < 2f, $"text at {shownText}, asked {text}");
        Assert.True(System.Numerics.Vector2.Distance(drop, shownDrop) < 2f, $"drop hint at {shownDrop}, asked {drop}");
    }

    /// <summary>Logs in, saves the tutorial match progress, then asks for a match and steps into its combat.</summary>
    private MatchWindow StartCombatAtProgress(uint progress)
    {
        var shell = match.Shell;
        // Set before the match is requested, so that runs start from the same seed.
        shell.Bridge.Library.Match.SeedOverride = 7;
        shell.StartToIntro();
        shell.LogIn();
        // Must follow the login and precede the match request, because the saved progress decides
        // which hints the match gets. Older records of the same name are removed first, so a
        // single one remains whatever the player started with.
        Assert.True(shell.Bridge.Library.ChangePlayer(p =>
        {
            p.Achievements.RemoveAll(a => a.Name == "FtueMatchLeague");
            p.Achievements.Add(new Halvern.Offline.State.AchievementState { Name = "FtueMatchLeague", Progress = progress });
        }));
        shell.Host.Step();
        Assert.True(DllUtil.SendJsonRPC("RequestTraining", "{\"diff\":0}"));
        MatchWindow? window = null;
        // The window is looked up anew on each poll, since it need not exist at first, and the
        // last one found is kept for the caller. Both the combat state and an opened window are
        // required.
        Assert.True(match.Until(() =>
        {
            window = Engine.Core.GameObject.FindObjectOfType<MatchWindow>();
            return MatchManager.MatchState == MatchManager.EMatchState.Combat && window is { IsOpened: true };
        }, 600), "the match in combat");
        // A card in the Placing state has not settled in its slot, and callers take screen
        // positions from the slots for their drags.
        Assert.True(match.Until(() => window!.deck.All(c => c.State != InGameActionStates.Placing), 120), "the hand dealt");
        return window!;
    }

    [Fact]
    public void Past_the_tutorial_matches_a_saved_progress_of_two_builds_no_hints()
    {
        StartCombatAtProgress(2);

        // Read without the Hints helper, whose callers expect a presenter; here null is the
        // expected result.
        Assert.Null(((MatchState)PluginManager.CurrentState!).FtuePresenter);
        Assert.Null(Engine.Core.GameObject.FindObjectOfType<UI.FTUE.FtueMatchView>());
    }

    // A card dragged from the hand onto the player's half.
    private void Play(MatchWindow window, int slot)
    {
        // A slot refilled by an earlier play may still be placing its card, so the drag waits
        // until the card can be picked up where it is drawn.
        Assert.True(match.Until(() => window.deck[slot].State != InGameActionStates.Placing, 120), "the card in its slot");
        match.Shell.Host.Script.Drag(Engine.UI.RectTransformUtility.ScreenCenter(window.deck[slot].gameObject),
            MatchScreenFixture.ScreenOf(new System.Numerics.Vector3(-4.5f, 0f, 8.5f)), 12);
        match.Frames(15);
    }

    [Fact]
    public void After_one_won_tutorial_match_the_second_match_points_once_at_the_air_card_until_it_is_played()
    {
        var window = StartCombatAtProgress(1);
        var hints = Hints;
        Assert.Equal(1u, hints.FtueStep);
        // Either state is right: the air card may already be in the dealt hand, in which case the
        // root state can be left before the first poll.
        Assert.True(match.Until(() => hints.CurrentState is MatchFtuePresenter.ThirdFTUE or MatchFtuePresenter.PlayAirUnit, 30));
        Assert.False(window.energyTip!.activeSelf);

        // Cards go round the hand until the air card comes up, then the hint is on it.
        Assert.True(match.Until(() =>
        {
            // Tested before playing, so that a hinted air card is not itself thrown away from slot
            // 0.
            if (hints.CurrentState is MatchFtuePresenter.PlayAirUnit)
            {
                return true;
            }
            // Strictly above 9, so exactly 9 points still waits. Play runs its own waits and
            // frames, so one poll of this predicate can span many frames.
            if (MatchManager.CommandPoints > 9f)
            {
                Play(window, 0);
            }
            return false;
        }, 1500), "the air card in the hand");
        var air = (MatchFtuePresenter.PlayAirUnit)hints.CurrentState!;
        Assert.True(match.Until(() => hints.View!.IsShowingDropCard, 30), "the drop hint on the air card");
        Assert.True(MatchFtuePresenter.IsAirCard(air.HighlightedCard));
        // Maps the highlighted card id back to a hand slot from 0 to 3. The lowest slot wins if
        // two hold the same card, and First throws if none does.
        var slot = Enumerable.Range(0, 4).First(i => window.GetCardSlot((uint)i)?.GetData()?.staticId == air.HighlightedCard);
        var holder = window.GetCardSlot((uint)slot)!.transform.parent!;
        Assert.True(System.Numerics.Vector2.Distance(Kestrune.UI.Utilities.GetScreenPostion(holder),
            Engine.UI.RectTransformUtility.ScreenCenter(hints.View!.dropCardObject!.gameObject)) < 2f, "the hint stands on the card's slot");

        // The loop above may have just spent points on other cards, so the play is held back until
        // 5 are available.
        Assert.True(match.Until(() => MatchManager.CommandPoints >= 5f, 600));
        Play(window, slot);
        Assert.True(match.Until(() => hints.CurrentState is MatchFtuePresenter.ThirdFTUE, 120), "back to the root once the card left the hand");
        Assert.False(hints.View!.IsShowingDropCard);

        // Absence has to be shown over time, so cards keep cycling for up to 600 passes, giving
        // the air card the chance to return to the hand. The loop stops at the first reappearance,
        // which fails the test.
        var again = false;
        for (int i = 0; i < 600 && !again; i++)
        {
            again = hints.CurrentState is MatchFtuePresenter.PlayAirUnit;
            if (MatchManager.CommandPoints > 9f)
            {
                Play(window, 0);
            }
            match.Tick();
        }
        Assert.False(again, "the air hint is shown once a match");
    }

    private Halvern.Offline.Match.OfflineMatch Simulation => match.Shell.Bridge.Library.Match.Current!;

    // The library's own record of an entity: its health is set there, and the match reports it as it would a hit.
    private void SetHealth(ulong ctrlId, double fraction)
    {
        // The fraction is of maximum health: 0.3 on a maximum of 1000 leaves 300, and 0 fells the
        // unit. The flag has to be set along with the health, as it marks the entity's attributes
        // for reporting.
        var unit = Simulation.Find(ctrlId)!;
        unit.Health = unit.MaxHealth * fraction;
        unit.AttributesChanged = true;
    }

    [Fact]
    public void Below_two_fifths_of_its_health_the_hero_is_pointed_to_its_spring_but_not_above()
    {
        match.StartCombat();
        var hints = Hints;
        var hero = match.Game.GetPlayerTitan()!;
        // The energy tip and the drop hint are played through first, so that the heal hint is
        // looked for from the root state.
        Assert.True(match.Until(() => hints.CurrentState is MatchFtuePresenter.PlayCard, 800), "the drop hint after the energy tip");
        match.DragCard(0, new System.Numerics.Vector3(-4.5f, 0f, 8.5f));
        Assert.True(match.Until(() => hints.CurrentState is MatchFtuePresenter.SecondFTUE, 200), "back to the root");

        // The limit is two fifths, 40 %: 45 % must bring no hint during 60 ticks, while 30 %
        // further down must bring it.
        SetHealth(hero.ctrlId, 0.45);
        var healed = false;
        for (int i = 0; i < 60 && !healed; i++)
        {
            match.Tick();
            healed = hints.CurrentState is MatchFtuePresenter.HeroHeal;
        }
        Assert.False(healed, "45 % is no reason to heal");

        SetHealth(hero.ctrlId, 0.3);
        Assert.True(match.Until(() => hints.CurrentState is MatchFtuePresenter.HeroHeal, 60), "30 % asks for the heal");
        // The finger and a marker on the player's spring, with the hint to walk there.
        var spring = match.Game.Entities.First(e => e.player is { } p && !p.IsEnemy() && e.data?.staticId == MatchFtuePresenter.HeroHeal.HealingPoint);
        var view = hints.View!;
        Assert.True(match.Until(() => view.IsPointing && view.IsShowingText, 30), "the heal hint is shown");
        Assert.Equal(Kestrune.Localisation.Localisation.GetLocaleText("gui", "ftuematchintro_heroheal", "text"), view.overlayText!.text);
        // The spring's world position is projected to the screen first, because the finger is an
        // overlay element placed in screen coordinates.
        Assert.True(System.Numerics.Vector2.Distance(MatchScreenFixture.ScreenOf(spring.worldPos), view.GetFingerPosition()) < 2f, "the finger on the spring");
    }

    [Fact]
    public void Each_fallen_side_tower_gets_the_opponent_s_remark_counting_down_its_side()
    {
        match.StartCombat();
        var hints = Hints;
        var enemy = match.Game.GetEnemyTowers();
        var own = match.Game.GetPlayerTowers();
        Assert.Equal((2, 2), (enemy.Count, own.Count));

        // The id names the side and the count before the fall: with two towers each, the first
        // enemy loss says win2 and the second win1. The sides count separately, so the first own
        // loss in between still says lose2.
        SetHealth(enemy[0].ctrlId, 0);
        Assert.True(match.Until(() => hints.DialogPresenter.Said.Contains("ftuematch1tower_win2"), 120), "the first enemy tower: two standing");
        SetHealth(own[1].ctrlId, 0);
        Assert.True(match.Until(() => hints.DialogPresenter.Said.Contains("ftuematch1tower_lose2"), 120), "the first own tower");
        SetHealth(enemy[1].ctrlId, 0);
        Assert.True(match.Until(() => hints.DialogPresenter.Said.Contains("ftuematch1tower_win1"), 120), "the last enemy tower");

        // Comparing the full list also rules out repeated or extra remarks, which the Contains
        // checks above would let pass.
        Assert.Equal(new[] { "ftuematch1intro_colonel", "ftuematch1tower_win2", "ftuematch1tower_lose2", "ftuematch1tower_win1" }, hints.DialogPresenter.Said);
    }

    [Fact]
    public void A_hero_that_never_moves_gets_the_idle_hint_after_twenty_seconds_and_once_it_walks_no_more()
    {
        match.StartCombat();
        // No opponent's troops come near, so the hero has nothing to walk to by itself.
        Simulation.ComputerPlays = false;
        var hints = Hints;

        // Each drop hint is answered by a card played into the own corner, away from the enemy.
        Assert.True(match.Until(() =>
        {
            // The card is dragged only once the drop hint is visible, and the play then ends
            // PlayCard, leaving the presenter free to reach the idle hint.
            if (hints.CurrentState is MatchFtuePresenter.PlayCard && hints.View!.IsShowingDropCard)
            {
                match.DragCard(0, new System.Numerics.Vector3(-4.5f, 0f, 12.5f));
            }
            return hints.CurrentState is MatchFtuePresenter.HeroSupport;
        }, 1800), "the idle hint");
        var view = hints.View!;
        Assert.True(match.Until(() => view.IsPointing, 30), "the finger on the nearest enemy");
        Assert.Equal(Kestrune.Localisation.Localisation.GetLocaleText("gui", "ftuesecondmatch_movehero", "text"), view.overlayText!.text);

        // The target lies a short way from the hero's own position, so the tap is an order to walk
        // over open ground.
        match.Tap(match.Game.GetPlayerTitan()!.worldPos + new System.Numerics.Vector3(1.5f, 0f, -2f));
        Assert.True(match.Until(() => hints.CurrentState is not MatchFtuePresenter.HeroSupport, 60), "the order ends it");
        Assert.False(view.IsPointing);
        // The hero has walked: the idle hint does not come back.
        match.Frames(120);
        Assert.IsNotType<MatchFtuePresenter.HeroSupport>(hints.CurrentState);
    }
}
