using Halvern.Tests.Account;
using Services;
using Services.SupportDesk;

namespace Halvern.Tests.Services;

/// <summary>The unread-reply badge on the battle page's support button, fed by the support desk's ticket updates.</summary>
public sealed class SupportBadgeTests : IDisposable
{
    private readonly LobbyWorld world = new(fixture => fixture.Prepare(p => p.Name = "Ada"));

    public void Dispose()
    {
        world.Dispose();
    }

    [Fact]
    public void A_reply_shows_the_badge_on_the_support_button_until_the_button_opens_the_requests()
    {
        world.OpenLobby();
        var battle = world.Lobby.Battle.View!;
        world.Until("the battle page is at rest", () => battle.isFullScreen, 240);
        var badge = battle.feedbackBtn!.GetComponent<HelpshiftNotifications>()!;
        Assert.False(badge.group!.activeSelf);

        // Logged in by id, this player has no back-end user, so the login did not start the desk.
        var desk = (LocalSupportDesk)ServiceRegistry.Current.SupportDesk;
        desk.UpdatesData = "[{\"id\":\"r1\",\"comments\":1}]";
        ZendeskManager.Init("http://127.0.0.1/help", "app", "client", "user", anonymous: false);
        world.Until("the badge", () => badge.group.activeSelf, 60);
        Assert.Equal("1", badge.notifCount!.text);

        world.Tap(battle.feedbackBtn);
        world.Until("the requests opened", () => desk.Log.Calls.Contains("ShowTicketList"), 30);
        world.Step(2);

        Assert.False(badge.group.activeSelf);
        Assert.False(Zendesk.HasUnreadMessage);
    }
}
