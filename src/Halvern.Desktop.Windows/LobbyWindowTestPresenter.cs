using Engine.Scenes;
using Halvern.Economy;
using Halvern.Manager;
using Halvern.Meta;
using Halvern.UI.Lobby;
using Halvern.UI.Lobby.Community;
using Halvern.UI.Lobby.Deck;
using Halvern.UI.Lobby.Leaderbord;
using Halvern.UI.Lobby.Main;
using Halvern.UI.Presenter;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>
/// Shows <see cref="LobbyWindow"/> with its five pages on the battle page, filled from a new sample player of the
/// offline library; Battle asks the library for a match and shows the request screen, Cancel takes it back.
/// </summary>
public sealed class LobbyWindowTestPresenter(SampleData data) : FakePresenter<LobbyWindow>
{
    private static readonly Type[] PageTypes = [typeof(ShopView), typeof(BattleDeck), typeof(BattleView), typeof(CommunityView), typeof(LeaderboardView)];

    private readonly SampleData data = data;
    private BasePage[] pages = [];
    private SampleContent? content;

    /// <summary>The battle page shown (tests).</summary>
    public BattleView? Battle => pages.Length > 2 ? pages[2] as BattleView : null;

    protected override void Setup()
    {
        if (view is null)
        {
            return;
        }
        // As the view manager does in the game: the lobby draws in the UI camera's pass, where the bursts of its
        // counters sort over it (a camera canvas without a camera draws over every camera's picture).
        view.Camera ??= Engine.Rendering.Camera.main;
        // The battle page's request screen and the chest row load pictures as in the game.
        content = SampleContent.Install(Engine.Hosting.EngineHost.RequireCurrent());
        pages = PageTypes.Select(LoadPage).ToArray();
        if (pages.Any(p => p is null))
        {
            return;
        }
        view.Pages = pages;
        var loggedIn = data.LogInSamplePlayer();
        if (loggedIn)
        {
            // Sample figures: beside the ready footlocker, a chest waiting to be unlocked and one counting down.
            var now = data.Library.Options.Clock.GetUtcNow().ToUnixTimeMilliseconds();
            data.Library.ChangePlayer(s =>
            {
                (s.Rewards[1].Chest, s.Rewards[1].IsLocked) = (420, true);
                (s.Rewards[2].Chest, s.Rewards[2].IsLocked, s.Rewards[2].CreationMs, s.Rewards[2].CooldownSeconds) = (421, false, now - 600_000, 2700f);
            });
        }
        LobbyManager.ClearCache();
        var player = loggedIn ? LobbyManager.PlayerData : null;
        var top = view.GetComponentInChildren<TopBar>(true)!;
        var bottom = view.GetComponentInChildren<BottomBar>(true)!;
        if (player is not null)
        {
            top.Level = (int)player.level + 1;
            top.XpMin = (int)player.prevLevelXp;
            top.XpMax = player.nextLevelXp == 0 ? int.MaxValue : (int)player.nextLevelXp;
            top.Xp = (int)player.xp;
            top.Gold = (int)player.gold;
            top.Gems = (int)player.gems;
            top.PlayerName = player.name.Length == 0 ? "Commander" : player.name;
        }
        bottom.NewCardsCount = LobbyManager.CardsData?.cards.Count(c => c.isNew && (int)c.rarity <= 3) ?? 0;
        bottom.FreeChestReady = true;
        var battle = Battle!;
        FillBattle(battle, player, LobbyManager.RewardsData);
        battle.onBattle += () =>
        {
            if (LobbyManager.PlayMatch())
            {
                Request(true);
            }
        };
        battle.onCancel += () =>
        {
            _ = MatchManager.RequestQuitMatch();
            Request(false);
        };
        ((LeaderboardView)pages[4]).Leaderboard = LobbySamples.Rows(12);
        ((CommunityView)pages[3]).Leaderboard = LobbySamples.Rows(3);
    }

    protected override void OnDisposing()
    {
        base.OnDisposing();
        content?.Dispose();
        content = null;
    }

    protected override void OnPresenting()
    {
        base.OnPresenting();
        foreach (var page in pages)
        {
            page.Open();
        }
    }

    private static void FillBattle(BattleView battle, MetaPlayerData? player, MetaRewardsData? rewards)
    {
        battle.HasNews = true;
        battle.NewQuestCount = 2;
        // The support button's badge shows an unread reply.
        Services.SupportDesk.Zendesk.HasUnreadMessage = true;
        battle.ShowFtue = false;
        if (player is not null)
        {
            battle.MaxMedal = StaticData.StaticData.GetMedalForLeague(StaticData.StaticData.GetNextLeague(player.leagueId));
            battle.MinMedal = StaticData.StaticData.GetMinMedalForLeague(player.leagueId);
            battle.Medals = (int)player.medals;
            battle.LeagueName = BattlePresenter.LeagueName(player.leagueId);
            if (StaticData.StaticData.GetEntityComponent<Halvern.StaticData.Data.GMatchLeague>(player.leagueId)?.sceneAssetId is { } league)
            {
                // The battle presenter names the league again after a change of language; here the label follows the table.
                Halvern.Windows.WindowParts.Localise(battle.leagueName!, new Halvern.Windows.TableText("item", league + "_name"));
                Kestrune.Runner.CoroutineHolder.ExecuteOperation(LoadLeagueIcon(battle, league));
            }
            battle.MaxStars = 10;
            battle.Stars = (int)player.stars;
        }
        battle.SeasonEnd = Halvern.Manager.PluginManager.ServerTime.AddDays(12).AddHours(5);
        battle.Rewards = rewards;
    }

    /// <summary>The league's picture from the shipped "leagues" asset map, as the battle presenter shows it.</summary>
    private static System.Collections.IEnumerator LoadLeagueIcon(BattleView battle, string league)
    {
        var archives = new Halvern.Manager.BundleInitialisation(Engine.Hosting.EngineHost.RequireCurrent().Folders);
        while (archives.MoveNext())
        {
            yield return null;
        }
        if (archives.IsFaulted)
        {
            Engine.Diagnostics.Log.Warning("lobby sample: the archives did not open (" + archives.Error + "); no league picture");
            yield break;
        }
        var load = archives.Result.LoadAssetAsync<object>(Halvern.Content.ContentInstancier.AssetMapFolder + "leagues", string.Empty, 1f);
        while (load.MoveNext())
        {
            yield return null;
        }
        var map = load.Result switch
        {
            Halvern.Windows.AssetMap direct => direct,
            Engine.Assets.TemplateAsset template when archives.bundleLoader is { } bundles =>
                Halvern.Windows.AssetMapReader.Read(template, new Halvern.Windows.ArchivePictures(bundles).Resolve),
            _ => null,
        };
        if (map is not null && Engine.Core.EngineObject.IsAlive(battle))
        {
            battle.LeagueIcon = map.GetItemConfig(league)?.picture;
        }
    }

    private void Request(bool requesting)
    {
        if (view is null)
        {
            return;
        }
        var top = view.GetComponentInChildren<TopBar>(true)!;
        var bottom = view.GetComponentInChildren<BottomBar>(true)!;
        if (requesting)
        {
            top.Hide();
            bottom.Hide();
            view.SetScrollingEnable(false);
            view.DarkenBackground();
        }
        else
        {
            top.Show();
            bottom.Show();
            view.SetScrollingEnable(true);
            view.BrightenBackground();
        }
        Battle!.RequestMatch = requesting;
    }

    private static BasePage LoadPage(Type type)
    {
        var scene = SceneManager.LoadScene(type.Name, LoadSceneMode.Additive);
        foreach (var root in scene.GetRootGameObjects())
        {
            if (root.GetComponent(type) is BasePage page)
            {
                return page;
            }
        }
        throw new InvalidOperationException("the layout of " + type.Name + " made no page");
    }
}
