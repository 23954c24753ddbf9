/*
 * Follows quest progress from a change in the library to a toast drawn over a running match. The
 * test starts combat, ends the tutorial so that quests exist, stores them as last seen, and then
 * counts one step on one of them. That order is needed: the toast shows the difference from the
 * stored quests, so they must be taken before the count.
 */
using Halvern.Manager;
using Halvern.Manager.States;
using Halvern.Offline.Economy;
using Halvern.StaticData.Data;
using Halvern.Tests.MatchUi;
using Halvern.Windows;

namespace Halvern.Tests.Economy;

/// <summary>Quest progress made while a match is on screen shows its toast over the match.</summary>
public sealed class QuestToastInMatchTests : IDisposable
{
    private readonly MatchScreenFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void A_quest_advanced_during_a_match_shows_its_toast_above_the_match_screens()
    {
        var hud = fixture.StartCombat();
        var library = fixture.Shell.Bridge.Library;
        var state = Assert.IsType<MatchState>(PluginManager.CurrentState);
        var toasts = state.QuestProgress!;
        Assert.True(fixture.Until(() => toasts.IsPresenting, 60));

        // The player's quests begin with the tutorial's end; the toast starts from what the player last saw.
        Assert.True(library.ChangePlayer(s => Halvern.Offline.Economy.Tutorial.End(s, library.Rules!, fixture.Shell.Bridge.Clock.GetUtcNow())));
        var session = PluginManager.instance!.currentSession!;
        Assert.True(fixture.Until(() => session.questManager.GetActiveQuests().Length > 0, 30));
        session.prefsManager.activeQuests = session.questManager.GetActiveQuests();
        // Takes the first active quest with static data whose action is not the star road's, so
        // that the count below advances an ordinary quest.
        var quest = session.questManager.GetActiveQuests()
            .Select(q => StaticData.StaticData.GetEntityComponent<GQuest>(q.id))
            .First(q => q is not null && q.action != QuestProgress.StarRoadStars)!;
        Assert.True(library.ChangePlayer(s => QuestProgress.Count(s, library.Rules!, quest.action, 1)));

        Assert.True(fixture.Until(() => toasts.Shown == 1, 120), "no toast came during the match");
        // Still in combat, so the toast came during the match and not after it.
        Assert.Equal(MatchManager.EMatchState.Combat, MatchManager.MatchState);
        var toast = Assert.Single(ShopSteps.Window<QuestProgressView>()!.GetComponentsInChildren<Halvern.Economy.QuestProgressNotification>(), t => t.activated);
        Assert.Equal(1, toast.progressQuantity);
        // A canvas with a higher sorting order is drawn on top; an equal order would not pass.
        var depth = toast.GetComponent<Engine.UI.Canvas>()!.sortingOrder;
        Assert.True(depth > hud.SortingOrder, $"the toast at {depth} lies under the match screen at {hud.SortingOrder}");
    }
}
