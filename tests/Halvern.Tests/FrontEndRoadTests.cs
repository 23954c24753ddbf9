/*
 * Plays the whole composed game twice on one data folder. The first run goes through consent, the
 * first battle, login and the lobby, and opens a chest; the second must skip consent and tutorial
 * and find the same user and purse. Start() ends any running game and returns a driver that steps
 * the new host until a condition holds or its limit runs out. The states list records the front
 * end's states in order, and is cleared between the runs.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Storage;
using Engine.Testing;
using Engine.UI;
using Halvern.Account;
using Halvern.Manager;
using Halvern.Manager.States;
using Halvern.Offline.Abi;
using Halvern.UI.Lobby;
using Halvern.UI.Lobby.Main;
using Halvern.Tests.Client;
using Halvern.Tutorial;
using Halvern.Windows;
using Kestrune.Audio;
using Kestrune.Debugging;
using Services;
using Services.Backend;

namespace Halvern.Tests;

/// <summary>The composed game from a fresh data folder through the intro, consent and the tutorial to the login screen.</summary>
public sealed class FrontEndRoadTests : IDisposable
{
    private readonly BridgeFixture bridge = new();
    /// <summary>
    /// A folder of its own for each test instance, shared by both runs, so what the second run
    /// knows of the first comes from here.
    /// </summary>
    private readonly string persistent = Path.Combine(Path.GetTempPath(), "halvern-road-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> states = new();
    /// <summary>
    /// Null while no game runs; Stop() relies on that to do nothing on a second call.
    /// </summary>
    private HeadlessHost? host;

    public FrontEndRoadTests()
    {
        Directory.CreateDirectory(persistent);
    }

    public void Dispose()
    {
        // The game must be stopped before its folder is deleted, as it works on files in there.
        Stop();
        bridge.Dispose();
        if (Directory.Exists(persistent))
        {
            Directory.Delete(persistent, recursive: true);
        }
    }

    private StepDriver Start()
    {
        // Makes a second call a restart: the old host is disposed before another is created.
        Stop();
        ResetStatics();
        host = new HeadlessHost(persistentFolder: persistent);
        // The local services get the same folder as the host, so the account is kept across a
        // restart together with the game's data.
        ServiceRegistry.Current = ServiceRegistry.CreateLocal(persistent, global::TestSupport.TestLoginServer.Identity);
        // Subscribed before the game starts, or the intro would be missed. It is done again for
        // each run, and the second run's list without doubles shows that the earlier subscription
        // has gone.
        PluginManager.onFrontEndStateChanged += states.Add;
        // Resolves the library's exports by name, with 0 as the answer for an unknown one.
        var game = new HalvernGame(host, name => OfflineExports.TryGetExport(name, out var address) ? address : 0);
        return new StepDriver(host).Do("start the game", game.Start);
    }

    private void Stop()
    {
        if (host is null)
        {
            return;
        }
        host.Dispose();
        host = null;
        ResetStatics();
    }

    /// <summary>
    /// These are not cleared by disposing the host, so they are reset both before a start and after
    /// a stop.
    /// </summary>
    private static void ResetStatics()
    {
        Halvern.Content.ContentInstancier.loader = null;
        DebugLogger.Reset();
    }

    /// <summary>
    /// Taps the control's centre on the screen through the host's input script instead of calling
    /// its handler, so the control has to be reachable by a real touch.
    /// </summary>
    private void Tap(Component control) => host!.Script.Tap(RectTransformUtility.ScreenCenter(control.gameObject));

    /// <summary>
    /// Gives null both when no such view exists and when it exists but is not open, so one null
    /// check covers the two cases.
    /// </summary>
    private static T? Opened<T>()
        where T : Kestrune.UI.View.View => GameObject.FindObjectOfType<T>() is { IsOpened: true } view ? view : null;

    [Fact]
    public void A_new_player_goes_from_the_intro_through_consent_and_the_tutorial_to_the_login_screen_and_next_time_straight_to_login()
    {
        var driver = Start()
            .Until("the consent popup is open", () => Opened<PopupPrivacy>() is not null, 3000);
        Assert.Equal(new[] { "intro" }, states);
        // Loading stands at half while the game waits for the player's consent.
        Assert.Equal(0.5f, GameObject.FindObjectOfType<LoadingScreen>()!.Progression);
        var renderer = IntroState.cardRendererOp!;
        Assert.True(renderer.Done && !renderer.IsFaulted && renderer.Result is not null, "the card renderer was loaded: " + renderer.Error);

        driver.Do("accept the privacy terms", () => Tap(Opened<PopupPrivacy>()!.acceptBtn!))
            .Until("the tutorial state", () => PluginManager.MachineState == "tutorial", 60)
            .Until("the first battle is ready", () => GameObject.FindObjectOfType<TutorialManager>() is { IsReady: true }, 600);
        // The answer is kept as a preference; the second run below opens no consent popup.
        Assert.Equal(1, PlayerPrefs.GetInt(ConsentPresenter.AgreementPreference));
        var music = GameObject.FindObjectOfType<MusicManager>()!.GetTrack(null).Source;
        driver.Until("the music plays", () => music.isPlaying, 120);
        Assert.True(music.loop);
        Assert.Contains("match", music.clip!.name, StringComparison.OrdinalIgnoreCase);

        // Plays the battle through the host until its autoplay reports that the player continued,
        // which is what lets the tutorial state end.
        var firstBattle = new Halvern.Tests.Tutorial.FirstBattlePlayer(host!, GameObject.FindObjectOfType<TutorialManager>()!);
        Assert.True(firstBattle.PlayUntil(() => firstBattle.Autoplay.Continued, 12000), "the first battle is won");
        driver.Until("the login state", () => PluginManager.MachineState == "login", 60)
            .Until("the login screen has a token", () => (PluginManager.CurrentState as LoginState)?.Presenter?.HasToken == true, 120)
            .Until("the lobby state", () => PluginManager.MachineState == "lobby", 60)
            .Until("the lobby window is open", () => Opened<LobbyWindow>() is not null, 3000);
        Assert.NotNull(SceneManager.GetSceneByName(HalvernGame.LoginScene));
        Assert.NotNull(SceneManager.GetSceneByName(HalvernGame.LobbyScene));
        // The first battle went with its phase: no arena, camera, director, unit or battle window under the lobby.
        var scenes = Enumerable.Range(0, SceneManager.sceneCount).Select(i => SceneManager.GetSceneAt(i).name).ToList();
        Assert.DoesNotContain(HalvernGame.TutorialScene, scenes);
        // No scene may be loaded twice: a duplicate would make the distinct list shorter.
        Assert.Equal(scenes.Distinct(), scenes);
        Assert.Null(GameObject.FindObjectOfType<TutorialManager>(includeInactive: true));
        Assert.Empty(GameObject.FindObjectsOfType<GameCamera>());
        // Pooled units in use (the data's templates stay loaded and are not units on the field).
        Assert.DoesNotContain(GameObject.FindObjectsOfType<Halvern.Match.MatchEntityScene>(), u => u.push is not null && u.activated);
        Assert.Null(Opened<Halvern.UI.Match.MatchChatWindow>());
        Assert.NotNull(FirebaseAuthentication.CurrentUser);
        Assert.Equal(new[] { "intro", "tutorial", "login", "lobby" }, states);
        // Kept for the second run, which must sign in as the same user and not create another.
        var user = FirebaseAuthentication.CurrentUser!.UserId;
        var lobby = Opened<LobbyWindow>()!;
        var top = lobby.GetComponentInChildren<TopBar>(true)!;
        var battle = GameObject.FindObjectOfType<BattleView>()!;
        driver.Until("the welcome mail", () => Halvern.Tests.Lobby.LobbyGreetings.OpenedMail() is not null, 120)
            .Do("close the mail", () => Tap(Halvern.Tests.Lobby.LobbyGreetings.OpenedMail()!.dismissButton!))
            .Until("the mail closed", () => Halvern.Tests.Lobby.LobbyGreetings.OpenedMail() is null, 120)
            .Until("the top bar shows the purse", () => top.gold!.amountTxt!.text == "250" && top.diamond!.amountTxt!.text == "50", 120);
        Assert.Equal("1", top.level!.text);
        Assert.False(string.IsNullOrEmpty(battle.leagueName!.text));
        driver.Until("the chest row shows the slots", () => battle.chestSlots!.Find(0)!.label!.text == Kestrune.Localisation.Localisation.GetLocaleText("item", "chest04_name", "text"), 120);
        Assert.NotEqual(Halvern.Economy.ChestSlotWidget.SlotState.Locked, battle.chestSlots!.Find(0)!.State);
        // Looks the source up at each call, because the track may have moved to another source
        // since the tutorial's music.
        static Engine.Audio.AudioSource Playing() => GameObject.FindObjectOfType<MusicManager>()!.GetTrack(null).Source;
        driver.Until("the lobby music plays", () => Playing().isPlaying && Playing().clip?.name.Contains("lobby", StringComparison.OrdinalIgnoreCase) == true, 120);
        Assert.True(Playing().loop);
        var session = PluginManager.instance!.currentSession!;
        // Reads the saved file itself, so the purse and the chest are proven to be on disk and not
        // just on the screen.
        var prefs = File.ReadAllText(session.prefsManager.SavePath);
        Assert.Contains("\"gold\":250,\"gems\":50", prefs, StringComparison.Ordinal);
        Assert.Contains("\"assetId\":\"chest04\"", prefs, StringComparison.Ordinal);
        // Filled in by the callback once the reward arrives. The purse then goes from 250 to 310,
        // so this chest holds 60 gold.
        Halvern.Meta.RewardResult? opened = null;
        driver.Do("open the footlocker", () => session.rewardManager.OpenMetaReward(0, r => opened = r))
            .Until("its contents arrived", () => opened is not null, 10)
            .Until("the lobby shows the new purse", () => top.gold!.amountTxt!.text == "310", 240);

        // Without this the list would still begin with the first run's four states.
        states.Clear();
        Start().Until("the lobby state", () => PluginManager.MachineState == "lobby", 3000)
            .Until("the lobby window is open", () => Opened<LobbyWindow>() is not null, 3000);
        Assert.Equal(new[] { "intro", "login", "lobby" }, states);
        Assert.Null(Opened<PopupPrivacy>());
        Assert.Equal(user, FirebaseAuthentication.CurrentUser?.UserId);
        // Window and top bar are looked up again, since those found earlier belonged to the
        // disposed host.
        var again = Opened<LobbyWindow>()!;
        var topAgain = again.GetComponentInChildren<TopBar>(true)!;
        // Start() replaced the host, so the driver of the first run can no longer be used.
        new StepDriver(host!).Until("the top bar shows the kept purse", () => topAgain.gold!.amountTxt!.text == "310", 120);
        // The opened chest has left its slot, and an empty slot has an empty label.
        new StepDriver(host!).Until("the chest row shows the empty slot", () => GameObject.FindObjectOfType<BattleView>()!.chestSlots!.Find(0)!.label!.text.Length == 0, 120);
        Assert.Equal(9, PluginManager.instance!.currentSession!.cardManager.GetCardsData()!.GetCardCount());
    }
}
