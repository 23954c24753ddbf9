/*
 * Exercises the static Zendesk calls and their ZendeskManager start against the local support desk
 * of a service fixture. The desk writes each call it receives to a log, and the constructor routes
 * the pages it opens into a list, so the tests read their results from those two places. Start has
 * to run before a Zendesk call has an effect, and data the first ticket update should return has
 * to be set before Start. xUnit builds a new instance for each test, so log and list begin empty.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.UI;
using Services.SupportDesk;

namespace Halvern.Tests.Services;

public sealed class ZendeskTests : IDisposable
{
    private readonly ServiceFixture services = new();
    private readonly List<Uri> opened = new();

    public ZendeskTests()
    {
        services.SupportDesk.OpenPage = opened.Add;
    }

    public void Dispose()
    {
        services.Dispose();
    }

    private LocalSupportDesk Desk => services.SupportDesk;

    private void Start(string url = "https://help.example.org/hc", string user = "user-1") =>
        ZendeskManager.Init(url, "app", "client", user, anonymous: false);

    /// <summary>
    /// Log lines are a bare call name or the name, a space and arguments. Matching on the name plus
    /// a space keeps "ShowTicket" from also counting "ShowTicketList".
    /// </summary>
    private int CallsOf(string call) => Desk.Log.Calls.Count(c => c == call || c.StartsWith(call + " ", StringComparison.Ordinal));

    [Fact]
    public void Before_the_start_every_operation_is_ignored()
    {
        Zendesk.ShowHelpCenter();
        Zendesk.ShowTicket();
        Zendesk.ShowTicketList();
        Zendesk.ShowHelpArticle("12");
        Zendesk.GetUpdatedTickets();
        Zendesk.RegisterDevice("token");

        Assert.Empty(Desk.Log.Calls);
        Assert.Empty(opened);
    }

    [Fact]
    public void The_start_happens_once_with_tags_and_a_first_ticket_update()
    {
        Start();
        // This second Init differs from the first in every argument, so if it took effect it would
        // show up as a second logged call or as an anonymous desk.
        ZendeskManager.Init("https://other.example/", "x", "y", "user-2", anonymous: true);

        Assert.True(ZendeskManager.Initialized);
        Assert.Equal(1, CallsOf("Init"));
        Assert.Equal(1, CallsOf("SetIdentity"));
        Assert.Equal(1, CallsOf("GetUpdatesForDevice"));
        Assert.False(Desk.Anonymous);
        Assert.NotNull(GameObject.Find(ZendeskCallbacks.ObjectName));
    }

    [Theory]
    [InlineData("user-1", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("user-2", true)]
    public void Only_another_user_id_changes_the_identity_and_asks_for_updates(string? next, bool changes)
    {
        Start();

        ZendeskManager.Identity = next!;

        // Start already accounts for one call of each kind, so 1 means the new id was ignored and
        // 2 that it was taken. The same id, an empty one and null are ignored.
        Assert.Equal(changes ? 2 : 1, CallsOf("SetIdentity"));
        Assert.Equal(changes ? 2 : 1, CallsOf("GetUpdatesForDevice"));
    }

    /// <summary>
    /// The length decides, not the content: "[]" has two characters and counts as no news, while
    /// "abc" has three and counts as unread although it is no list.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("[]", false)]
    [InlineData("abc", true)]
    public void Ticket_updates_longer_than_two_characters_show_the_badge_until_the_list_is_opened(string updates, bool unread)
    {
        var badge = new GameObject("Badge");
        var group = new GameObject("Group");
        var count = new GameObject("Count", rectTransform: true).AddComponent<Text>();
        // The badge stays inactive while its component is added and filled, so it first becomes
        // active with group and count in place.
        badge.SetActive(false);
        var notifications = badge.AddComponent<HelpshiftNotifications>();
        notifications.group = group;
        notifications.notifCount = count;
        badge.SetActive(true);
        // Set before Start because the start itself asks for the first update.
        Desk.UpdatesData = updates;

        Start();
        services.Host.Step(1);

        Assert.Equal(unread, Zendesk.HasUnreadMessage);
        Assert.Equal(unread, group.activeSelf);
        // The count reads "1" even in the rows where the group is hidden; whether there is news
        // shows only in the group's active state.
        Assert.Equal("1", count.text);
        Zendesk.ShowTicketList();
        Assert.False(group.activeSelf);
        Assert.Equal("https://help.example.org/hc/requests", opened.Last().AbsoluteUri);
    }

    [Fact]
    public void Tags_set_after_the_start_go_with_the_requests_opened_afterwards()
    {
        Start();
        Zendesk.ShowTicket();
        Zendesk.SetTags(["shop", "chest"]);
        Zendesk.ShowTicket();
        Zendesk.ShowHelpCenter();

        // The space after "ShowTicket" leaves out list calls. The three entries left are the
        // ticket before the tags, the ticket after them and the help center.
        var tickets = Desk.Log.Calls.Where(c => c.StartsWith("ShowTicket ", StringComparison.Ordinal) || c.StartsWith("ShowHelpCenter", StringComparison.Ordinal)).ToList();
        Assert.DoesNotContain("shop", tickets[0], StringComparison.Ordinal);
        Assert.Equal("ShowTicket tags=shop,chest", tickets[1]);
        Assert.Equal("ShowHelpCenter tags=shop,chest", tickets[2]);
    }

    [Theory]
    [InlineData("https://help.example.org/hc", true)]
    [InlineData("http://127.0.0.1:9000/help", true)]
    [InlineData("http://help.example.org/hc", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    public void Help_screens_open_only_a_secure_or_loopback_address(string url, bool opens)
    {
        Start(url);

        Zendesk.ShowHelpCenter();
        Zendesk.ShowHelpArticle("360011842731");

        // Help center and article each open one page, so a permitted address gives 2 and a refused
        // one 0. Plain http passes only for the loopback host.
        Assert.Equal(opens ? 2 : 0, opened.Count);
        if (opens)
        {
            Assert.EndsWith("/articles/360011842731", opened[1].AbsoluteUri, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void An_article_id_that_is_no_number_is_reported_once_and_opens_nothing()
    {
        Start();

        Zendesk.ShowHelpArticle("drop-chances");
        Zendesk.ShowHelpArticle("drop-chances");

        Assert.Empty(opened);
        // Both calls pass the same id, so a count of 1 shows that the repeat is not reported
        // again.
        Assert.Equal(1, services.Sink.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("\"drop-chances\"", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_records_never_name_the_user_or_the_push_token()
    {
        Start(user: "secret-user");
        Zendesk.RegisterDevice("secret-token");
        services.Host.Step(1);

        var file = File.ReadAllText(Path.Combine(services.Persistent, "services.jsonl"));
        // Finding the call's name first proves that the record was written; without it, the
        // missing secrets could just mean an empty file. User and token both start with "secret",
        // so one search covers them.
        Assert.Contains("RegisterDevice", file, StringComparison.Ordinal);
        Assert.DoesNotContain("secret", file, StringComparison.Ordinal);
        Assert.DoesNotContain(Desk.Log.Calls, c => c.Contains("secret", StringComparison.Ordinal));
    }
}
