using System.Runtime.CompilerServices;
using Engine.Core;
using Halvern.FTUE;
using Halvern.Meta;
using Halvern.StaticData.Data;
using Halvern.Tests.Client.Managers;
using Halvern.UI.FTUE;
using Halvern.UI.Presenter;

namespace Halvern.Tests.Tutorial;

/// <summary>The lobby tutorial: its hub's table, the rules of its tasks, and a new player's lobby.</summary>
public sealed class LobbyFtuePresenterTests
{
    private static LobbyFtueFlags Flags(string set)
    {
        var f = new LobbyFtueFlags();
        foreach (var name in set.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            typeof(LobbyFtueFlags).GetField(name)!.SetValue(f, true);
        }
        return f;
    }

    [Theory]
    [InlineData("hasLost hasSlotToOpen hasCardToUpgrade", 0u, "LobbyDefeat")]
    [InlineData("hasLost hasPresentedLost hasSlotToOpen", 0u, "OpenChest")]
    [InlineData("hasSlotToOpen hasCardToUpgrade hasHeroToBuy", 2u, "FtueComplete")]
    [InlineData("hasLost hasSlotToOpen", 2u, "LobbyDefeat")]
    [InlineData("hasCompleteFtue hasSlotToOpen", 2u, "OpenChest")]
    [InlineData("hasCardToUpgrade hasCardToEquip", 0u, "UpgradeCard")]
    [InlineData("hasCardToEquip hasHeroToBuy", 1u, "EquipCard")]
    [InlineData("hasHeroToBuy hasHeroToEquip", 1u, "BuyHero")]
    [InlineData("hasHeroToEquip", 1u, "EquipHero")]
    [InlineData("", 0u, "GoToBattle")]
    [InlineData("hasPointToBattle", 1u, null)]
    [InlineData("hasCompleteFtue hasPointToBattle", 3u, null)]
    public void The_hub_takes_the_first_row_of_its_table_that_holds(string flags, uint step, string? next)
    {
        Assert.Equal(next, LobbyFtueRules.Decide(Flags(flags), step)?.Name);
    }

    private static MetaRewardsData.Reward Slot(string asset, bool locked, double ageSeconds, float cooldown) => new()
    {
        assetId = asset, isLocked = locked, consumeCooldown = cooldown,
        creationDate = (ulong)(Now.AddSeconds(-ageSeconds) - Halvern.Windows.UIConfiguration.Epoch).TotalMilliseconds,
    };

    private static readonly DateTime Now = new(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc);

    public static TheoryData<MetaRewardsData.Reward[], int> SlotCases => new()
    {
        { new[] { Slot("chest01", true, 0, 0), Slot("chest01", false, 10, 60), Slot("chest01", false, 120, 60), default }, 2 },
        { new[] { Slot("chest01", false, 10, 60), Slot("", false, 0, 0), Slot("chest01", false, 10, 60), default }, 2 },
        { new[] { Slot("", false, 0, 0), Slot("chest01", true, 0, 0), Slot("chest01", true, 0, 0), default }, 1 },
        { new[] { Slot("", false, 0, 0), Slot("", false, 0, 0), Slot("", false, 0, 0), Slot("", false, 0, 0), Slot("chest01", false, 999, 0) }, -1 },
    };

    [Theory]
    [MemberData(nameof(SlotCases))]
    public void The_chest_task_takes_the_first_ready_chest_else_the_last_unlocking_else_the_first_locked(MetaRewardsData.Reward[] slots, int expected)
    {
        var rewards = new MetaRewardsData { rewards = slots.Select(s => s.assetId is null ? new MetaRewardsData.Reward { assetId = string.Empty } : s).ToArray() };

        Assert.Equal(expected, LobbyFtueRules.GetSlotToOpen(rewards, Now));
        Assert.Equal(expected >= 0, LobbyFtueRules.HasChestToOpen(rewards));
    }

    private static MetaCardsData Cards(params (string Asset, uint Slot, uint Amount, uint Upgrade, bool Hero)[] cards)
    {
        var data = (MetaCardsData)RuntimeHelpers.GetUninitializedObject(typeof(MetaCardsData));
        data.cards = cards.Select(c => new MetaCardsData.Card
        {
            assetId = c.Asset, staticId = 700 + c.Slot, slot = c.Slot, amount = c.Amount, upgradeCardAmount = c.Upgrade,
            rarity = c.Hero ? RarityMode.Legendary : RarityMode.Common,
        }).ToArray();
        return data;
    }

    private static MetaDecksData Deck(params uint[] slots)
    {
        var data = (MetaDecksData)RuntimeHelpers.GetUninitializedObject(typeof(MetaDecksData));
        data.decks = new[] { new MetaDecksData.Deck { slots = slots } };
        data.activeDeck = 0;
        return data;
    }

    [Fact]
    public void Upgrades_need_a_non_hero_with_its_copies_and_a_new_card_needs_a_tenth_card_outside_the_deck()
    {
        Assert.Null(LobbyFtueRules.CardToUpgrade(Cards(("A", 0, 5, 0, false), ("H", 1, 9, 1, true))));
        Assert.Equal("B", LobbyFtueRules.CardToUpgrade(Cards(("A", 0, 1, 2, false), ("B", 1, 2, 2, false)))!.assetId);

        var nine = Enumerable.Range(0, 9).Select(i => ($"C{i}", (uint)i, 1u, 2u, i == 8)).ToArray();
        var deck = Deck(8, 0, 1, 2, 3, 4, 5, 6, 7);
        Assert.Null(LobbyFtueRules.CardToEquip(Cards(nine), Deck(8, 0, 1, 2, 3, 4, 5, 6)));
        var ten = nine.Append(("Lobber", 9u, 1u, 2u, false)).ToArray();
        Assert.Null(LobbyFtueRules.CardToEquip(Cards(ten), Deck(8, 0, 1, 2, 3, 4, 5, 6, 7, 9)));
        Assert.Equal("Lobber", LobbyFtueRules.CardToEquip(Cards(ten), deck)!.assetId);
    }

    [Fact]
    public void The_new_card_replaces_the_bunker_or_else_deck_position_eight()
    {
        var cards = Cards(("Hero", 0, 1, 0, true), ("Rifleman", 1, 1, 2, false), ("Bunker", 2, 1, 2, false), ("Brawler", 3, 1, 2, false));

        Assert.Equal(3, LobbyFtueRules.PositionToReplace(cards, Deck(0, 1, 3, 2)));
        Assert.Equal(8, LobbyFtueRules.PositionToReplace(cards, Deck(0, 1, 3)));
    }
}

/// <summary>A new player's lobby with its tutorial, over the offline library.</summary>
public sealed class LobbyTutorialRunTests : IDisposable
{
    private readonly SessionFixture fixture = new();

    public LobbyTutorialRunTests()
    {
        LobbyFtuePresenter.TutorialEnabled = true;
    }

    public void Dispose() => fixture.Dispose();

    private static T? Opened<T>()
        where T : Kestrune.UI.View.View => GameObject.FindObjectOfType<T>() is { IsOpened: true } view ? view : null;

    private static LobbyPresenter FindLobby() => ((Halvern.Manager.States.LobbyState)Halvern.Manager.PluginManager.CurrentState!).Lobby!;

    private void CloseNotices()
    {
        fixture.Until("the welcome mail", () => Halvern.Tests.Lobby.LobbyGreetings.Opened() is not null, 300);
        while (Halvern.Tests.Lobby.LobbyGreetings.Opened() is { } notice)
        {
            fixture.Shell.Host.Script.Tap(Engine.UI.RectTransformUtility.ScreenCenter(notice.Close.gameObject));
            fixture.Until("the notice closed", () => notice.Window.IsClosed, 120);
            fixture.Step(10);
        }
    }

    [Fact]
    public void The_introduction_completes_its_achievement_and_the_finger_then_goes_to_the_footlocker()
    {
        fixture.LogIn();
        CloseNotices();
        var gold = fixture.Library.Player!.Gold;

        fixture.Until("the introduction", () => Opened<FtueDialogs>() is { ActiveDialog.IsSaying: true }, 300);
        var dialogs = Opened<FtueDialogs>()!;
        Assert.Equal(Kestrune.Localisation.Localisation.GetLocaleText("gui", "tutorial_lobbyintro", "text"), dialogs.ActiveDialog!.Sentence);
        fixture.Shell.Host.Script.Tap(new System.Numerics.Vector2(270, 480));
        fixture.Until("the introduction's achievement", () => FTUEManager.IsAchievementCompleted("FtueLobbyIntro"), 300);
        Assert.Equal(gold + 400, fixture.Library.Player!.Gold);

        var tutorial = FindLobby().FtuePresenter!;
        fixture.Until("the chest task", () => tutorial.CurrentState is LobbyFtuePresenter.OpenChest, 300);
        fixture.Until("the finger on the footlocker", () => tutorial.Highlighter is { IsPointing: true }, 300);
        var battle = GameObject.FindObjectOfType<UI.Lobby.Main.BattleView>()!;
        Assert.Same(battle.GetSlot(0)!.gameObject, tutorial.Highlighter!.GetPointed());
    }

    [Fact]
    public void A_completion_the_library_never_confirms_goes_back_to_the_hub_which_asks_again()
    {
        fixture.LogIn();
        CloseNotices();
        fixture.Library.Requests.FailNext("FtueComplete");
        var tutorial = FindLobby().FtuePresenter!;
        fixture.Until("the introduction", () => Opened<FtueDialogs>() is { ActiveDialog.IsSaying: true }, 300);
        fixture.Shell.Host.Script.Tap(new System.Numerics.Vector2(270, 480));
        fixture.Until("the completion under way", () => tutorial.CurrentState is LobbyFtuePresenter.LobbyIntro { IsCompleting: true }, 300);

        fixture.Step((int)(tutorial.ConfirmationTimeout * 60) + 30);

        Assert.False(FTUEManager.IsAchievementCompleted("FtueLobbyIntro"));
        Assert.IsNotType<LobbyFtuePresenter.LobbyIntro>(tutorial.CurrentState is LobbyFtuePresenter.LobbyIntro { IsCompleting: true } ? tutorial.CurrentState : null);
        fixture.Until("asked again", () => Opened<FtueDialogs>() is { ActiveDialog.IsSaying: true }, 300);
        fixture.Shell.Host.Script.Tap(new System.Numerics.Vector2(270, 480));
        fixture.Until("the achievement", () => FTUEManager.IsAchievementCompleted("FtueLobbyIntro"), 300);
    }
}
