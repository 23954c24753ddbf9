/*
 * Edits decks through scripted play, starts the game again on the same data folder and requires
 * the same decks back, once headless in this process and once in the window.
 * PrepareReturningPlayer comes first and fills the folder with the save the scripts start from.
 * The headless test compares text: Decks from the player's state and PageFacts from the page on
 * show. The window test compares screenshots through Differing. The folder carries the player from
 * one start to the next, while the headless starts also hand on the clock's seconds.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Storage;
using Engine.UI;
using Halvern.Offline;
using Halvern.Offline.State;
using Halvern.UI.Lobby.Deck;
using Halvern.Windows.Automation;

namespace Halvern.Desktop.Tests.Road;

/// <summary>
/// A player past the tutorial edits on the lobby's deck page (tests/scripts/deck-edit.txt) and the game quits; started
/// again on the same data folder (deck-return.txt), the deck page shows the decks, active deck and hero as they were
/// left.
/// </summary>
[Collection(nameof(RoadScriptTests))]
public sealed class DeckRoadTests
{
    /// <summary>
    /// Entity ids as CardState holds them. After the edit Ironhide is expected in slot 0 and Lobber
    /// in slot 5 of the deck at index 2, with StartingHero still in slot 0 of the others.
    /// </summary>
    private const ulong Lobber = 709;
    private const ulong Ironhide = 812;
    private const ulong StartingHero = 791;

    // Pressed from the prepared player's first visit of the lobby until none comes any more.
    private static readonly string[] Dismissers = ["LobbyNoticePopup/Close", "PopupMessage/DismissButton", "PopupSecureAccount/UnsecureButton", "PopupReward/DismissButton", "PopupPromotion/CloseButton", "PopupLevelUp/CloseButton"];

    [Fact]
    public void A_deck_edited_on_the_deck_page_is_found_as_left_after_a_restart()
    {
        var persistent = Path.Combine(Path.GetTempPath(), "halvern-deck-road-" + Guid.NewGuid().ToString("N"));
        var pictures = Path.Combine(GameProcess.ArtifactsFolder, "deck-road");
        if (Directory.Exists(pictures))
        {
            Directory.Delete(pictures, recursive: true);
        }
        Directory.CreateDirectory(pictures);
        try
        {
            var clock = PrepareReturningPlayer(persistent);
            string edited;
            string editedDecks;
            using (var host = new HeadlessHost(persistentFolder: persistent))
            {
                // A new host has a clock of its own, so it is moved 60 seconds past the last one's
                // reading: if that stood at 200, this advances by 260. Time then runs forward over
                // the restart.
                host.ManualClock.Advance(clock + 60);
                Play(host, "deck-edit.txt", pictures);
                var player = OfflineLibrary.Current.Player!;
                Assert.Equal(2u, player.ActiveDeck);
                // A slot holds a position in the player's card list, not an entity id, so each one
                // is looked up in Cards first.
                var deck = player.Decks[2].Slots.Select(slot => player.Cards[(int)slot].Entity).ToArray();
                Assert.Equal(Ironhide, deck[0]);
                Assert.True(deck[5] == Lobber, string.Join(",", deck));
                Assert.All(player.Decks.Where((_, i) => i != 2), other => Assert.Equal(StartingHero, player.Cards[(int)other.Slots[0]].Entity));
                // Both records are kept as text, taken while this host still runs, so the
                // comparison after the restart is with this moment and not with a live object.
                edited = PageFacts(out var page);
                Assert.Equal(2, page.DeckToggles.ToList().FindIndex(t => t.isOn));
                Assert.Contains($"Slot5={Lobber}", edited);
                Assert.Contains("hero Ironhide", edited);
                editedDecks = Decks(player);
                clock = host.ManualClock.Seconds;
            }
            using (var host = new HeadlessHost(persistentFolder: persistent))
            {
                host.ManualClock.Advance(clock + 60);
                Play(host, "deck-return.txt", pictures);
                // The state shows that the save kept the edit; the page facts show that the deck
                // page was filled from it again.
                Assert.Equal(editedDecks, Decks(OfflineLibrary.Current.Player!));
                Assert.Equal(edited, PageFacts(out _));
            }
        }
        finally
        {
            if (Directory.Exists(persistent))
            {
                Directory.Delete(persistent, recursive: true);
            }
        }
    }

    [Fact]
    public void In_the_window_the_edited_deck_page_comes_back_as_it_was_left()
    {
        GameProcess.RequireDisplay();
        var persistent = Path.Combine(Path.GetTempPath(), "halvern-deck-window-" + Guid.NewGuid().ToString("N"));
        // The game saves its screenshots in its working folder, so a fresh one holds pictures of
        // these two runs only.
        var work = Directory.CreateTempSubdirectory("halvern-deck-window-work-").FullName;
        try
        {
            PrepareReturningPlayer(persistent);
            foreach (var script in new[] { "deck-edit.txt", "deck-return.txt" })
            {
                var run = GameProcess.Run(["--fixed-step", "--script", ScriptedRunTests.ScriptPath(script)], info =>
                {
                    info.Environment["HALVERN_DATA_DIR"] = persistent;
                    info.WorkingDirectory = work;
                });
                Assert.True(run.ExitCode == 0, $"{script}: exit code {run.ExitCode}\n{run.Output}\n{run.Error}");
            }
            // Copied before the comparisons, so the pictures outlive the work folder even when an
            // assertion below fails.
            foreach (var picture in Directory.GetFiles(work, "*.png"))
            {
                File.Copy(picture, Path.Combine(GameProcess.ArtifactsFolder, "window-" + Path.GetFileName(picture)), overwrite: true);
            }
            // Between the top and the bottom bar: hero, tabs, sort button, deck and the top of the collection.
            var left = Screenshot.Load(Path.Combine(work, "deck-04-hero.png"));
            var back = Screenshot.Load(Path.Combine(work, "deck-06-returned.png"));
            var first = Screenshot.Load(Path.Combine(work, "deck-01-page.png"));
            // Without this check, an edit that changed nothing would pass the next comparison. The
            // edit must move more than 1 percent of the pixels, the restart at most half a
            // percent.
            Assert.True(Differing(first, left) > 0.01, "the edit changed the page");
            var share = Differing(left, back);
            Assert.True(share <= 0.005, $"the page after the restart differs from the one left in {share:P2} of its pixels");
        }
        finally
        {
            foreach (var folder in new[] { persistent, work })
            {
                if (Directory.Exists(folder))
                {
                    Directory.Delete(folder, recursive: true);
                }
            }
        }
    }

    /// <summary>
    /// The share of differing pixels, from 0 to 1, in the middle 80 percent of the height: rows 100
    /// to 899 of 1000. The bounds come from the first picture, so the second must be at least as
    /// large.
    /// </summary>
    private static double Differing(Screenshot a, Screenshot b)
    {
        int y0 = (int)(0.1 * a.Height), y1 = (int)(0.9 * a.Height);
        int hits = 0, all = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                all++;
                if (!Screenshot.Near(a[x, y], b[x, y], 12))
                {
                    hits++;
                }
            }
        }
        return hits / (double)all;
    }

    /// <summary>
    /// A save standing in the lobby after the tutorial, made cheaply: the privacy terms and the first battle marked as
    /// done, one start to the lobby to make the player, the lobby tutorial marked as done with the footlocker's Lobber
    /// and a bought Ironhide in the collection, then a second start that closes what the first visit of the lobby
    /// shows. Answers the clock at its end.
    /// </summary>
    private static double PrepareReturningPlayer(string persistent)
    {
        Directory.CreateDirectory(persistent);
        var prefs = new PreferenceStore(Path.Combine(persistent, PreferenceStore.DefaultFileName));
        // Both marks have to be on disk before the first host starts on this folder.
        prefs.SetInt(Halvern.Account.ConsentPresenter.AgreementPreference, 1);
        prefs.SetInt(Halvern.Account.IntroLoadingPresenter.TutorialCompletedPreference, 1);
        Assert.True(prefs.Save());
        double clock;
        using (var host = new HeadlessHost(persistentFolder: persistent))
        {
            // The player exists only once the game has reached the lobby, so the change below has
            // to wait for it.
            PlayText(host, "wait-state lobby 1200\nwait-window LobbyWindow 3000\n");
            Assert.True(OfflineLibrary.Current.ChangePlayer(p =>
            {
                foreach (var step in p.Achievements)
                {
                    // The step named FtueMatchLeague gets 2, each other step 1.
                    step.Progress = step.Name == "FtueMatchLeague" ? 2u : 1u;
                }
                p.Name = "Tester";
                p.League = 101;
                p.MaxLeague = 101;
                p.Cards.Add(new CardState { Entity = Lobber, Amount = 1 });
                p.Cards.Add(new CardState { Entity = Ironhide, Amount = 1 });
            }));
            host.Step(5);
            clock = host.ManualClock.Seconds;
        }
        using (var host = new HeadlessHost(persistentFolder: persistent))
        {
            host.ManualClock.Advance(clock + 60);
            PlayText(host, "wait-state lobby 1200\nwait-window LobbyWindow 3000\n");
            // Popups closed here no longer cover the deck page when the edit script starts.
            CloseWhatComes(host);
            return host.ManualClock.Seconds;
        }
    }

    /// <summary>
    /// Steps the game and presses whatever closes a popup until quietFrames passes in a row needed
    /// no press. Each press sets the count back to zero, since closing one popup may bring up the
    /// next: after a press in pass 100 the loop ends with pass 280 at the earliest.
    /// </summary>
    private static void CloseWhatComes(HeadlessHost host, int quietFrames = 180)
    {
        var quiet = 0;
        // The limit of 6000 counts passes, not frames, as each tap steps 30 frames more.
        for (var frame = 0; frame < 6000 && quiet < quietFrames; frame++)
        {
            host.Step();
            quiet++;
            if (Engine.Core.GameObject.FindObjectOfType<Halvern.Windows.PopupPromotion>() is { CurrentState: Halvern.Windows.PopupPromotion.OpeningState })
            {
                // A promotion reveals its heroes one tap at a time before its button closes it.
                host.Script.Tap(new System.Numerics.Vector2(3, 3));
                host.Step(30);
                quiet = 0;
            }
            // Controls that are absent or cannot be pressed at the moment are passed over, and
            // several may be pressed in one pass.
            foreach (var path in Dismissers)
            {
                if (ScriptTargets.FindControl(path, out _) is { } button && button.GetComponent<Button>() is { } press && press.IsInteractable())
                {
                    host.Script.Tap(RectTransformUtility.ScreenCenter(button));
                    // These frames let the tap take effect before the next control is looked up.
                    host.Step(30);
                    quiet = 0;
                }
            }
        }
        // Tells the loop's two ends apart: when the passes run out, quiet is still below
        // quietFrames.
        Assert.True(quiet >= quietFrames, "the lobby kept opening popups");
    }

    /// <summary>
    /// Starts the game in the host and plays a script file, saving its pictures in the given
    /// folder. A script that fails is reported through Failure, so it has to be checked here. Each
    /// host plays one script.
    /// </summary>
    private static void Play(HeadlessHost host, string script, string pictures)
    {
        var path = ScriptedRunTests.ScriptPath(script);
        var runner = ScriptedRun.PlayHeadless(host, Program.StartGame, ScriptParser.ParseFile(path), path, 8000, pictures);
        Assert.True(runner.Failure is null, runner.Failure);
    }

    /// <summary>
    /// As Play, but for script text given in place, with "prepare" where the file's path would
    /// stand and no pictures folder.
    /// </summary>
    private static void PlayText(HeadlessHost host, string script)
    {
        var runner = ScriptedRun.PlayHeadless(host, Program.StartGame, ScriptParser.Parse(script, "prepare"), "prepare", 8000);
        Assert.True(runner.Failure is null, runner.Failure);
    }

    /// <summary>
    /// Writes the slots' raw card positions, decks parted by bars, then the active deck: two decks
    /// of three slots might read "0,1,2|3,1,2 active 1".
    /// </summary>
    private static string Decks(PlayerState p) =>
        string.Join("|", p.Decks.Select(d => string.Join(",", d.Slots))) + $" active {p.ActiveDeck}";

    /// <summary>The deck page as the player sees it: the tab that is on, the hero's name, the card in each deck slot, the sort order's name and the collection in its order.</summary>
    private static string PageFacts(out BattleDeck page)
    {
        // Single throws unless exactly one deck page is active, so a hidden page is never read by
        // mistake.
        page = GameObject.FindObjectsOfType<BattleDeck>().Single(p => p.gameObject.activeInHierarchy);
        var tab = page.DeckToggles.ToList().FindIndex(t => t.isOn);
        var hero = page.heroName!.GetComponent<Text>()!.text;
        // Deck cards are sorted by the name of their slot, giving entries such as "Slot5=709", so
        // the widgets' own order does not matter.
        var deck = page.deckCollectionWidget!.Widgets.Where(w => w.gameObject.activeInHierarchy)
            .Select(w => $"{w.transform.parent!.name}={w.CardId}").Order(StringComparer.Ordinal);
        // Left in the widgets' order, because the order of the collection is part of what must
        // come back.
        var collection = page.cardCollectionWidget!.Widgets.Where(w => w.gameObject.activeInHierarchy).Select(w => w.CardId);
        return $"tab {tab}; hero {hero}; deck {string.Join(",", deck)}; sorted by {page.filterName!.text}: {string.Join(",", collection)}";
    }
}
