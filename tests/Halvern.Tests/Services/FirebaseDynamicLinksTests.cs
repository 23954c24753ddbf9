/*
 * Covers FirebaseDynamicLinks in both directions: building a link whose data parameter carries a
 * payload in base64, and receiving one, which runs the method marked with the route in its path.
 * LinkProbe provides such a method and records its calls in static lists. Links arrive either
 * directly through FirebaseDynamicLinks.Receive or through the local service, which delivers them
 * on a later host step. Start brings up the back end first and the links after it, an order that
 * Init insists on.
 */
using System.Text;
using Engine.Diagnostics;
using Services;
using Services.Backend;

namespace Halvern.Tests.Services;

public sealed class FirebaseDynamicLinksTests : IDisposable
{
    private const string Domain = "http://127.0.0.1/halvern";
    private readonly ServiceFixture services = new();

    public FirebaseDynamicLinksTests()
    {
        // The list is static and outlives the test instance, so calls left by another test must go
        // first.
        LinkProbe.Calls.Clear();
    }

    public void Dispose()
    {
        LinkProbe.Calls.Clear();
        services.Dispose();
    }

    private LocalDynamicLinks Links => (LocalDynamicLinks)services.Registry.DynamicLinks;

    private void Start()
    {
        FirebaseManager.Init(null);
        services.Host.Step(2);
        FirebaseDynamicLinks.Init("123", Domain, "http://127.0.0.1/links");
    }

    /// <summary>
    /// Builds a link without BuildLink, so that a test can send payloads BuildLink would not write.
    /// The base64 is escaped because it can contain "+", "/" and "=".
    /// </summary>
    private static string Link(string route, string payload) =>
        Domain + "/" + route + "?data=" + Uri.EscapeDataString(Convert.ToBase64String(Encoding.ASCII.GetBytes(payload)));

    [Fact]
    public void The_start_needs_the_back_end_and_both_identifiers()
    {
        // Nothing has started the back end yet, so even valid identifiers are refused.
        Assert.Equal(FirebaseAuthentication.NotStartedMessage, Assert.Throws<ServiceException>(() => FirebaseDynamicLinks.Init("1", Domain, "x")).Message);
        FirebaseManager.Init(null);
        services.Host.Step(2);

        // An empty identifier is treated like a missing one. Assert.Throws wants exactly this
        // exception type, not a derived one.
        Assert.Equal("Ids cannot be null", Assert.Throws<NullReferenceException>(() => FirebaseDynamicLinks.Init("", Domain, "x")).Message);
        Assert.Throws<NullReferenceException>(() => FirebaseDynamicLinks.Init("1", Domain, ""));
        // A refused start leaves the links disabled but does not prevent the valid one below.
        Assert.False(FirebaseDynamicLinks.Enabled);
        FirebaseDynamicLinks.Init("1", Domain, "x");
        Assert.True(FirebaseDynamicLinks.Enabled);
        Assert.Contains(LinkProbe.Route, FirebaseDynamicLinks.Routes);
    }

    [Fact]
    public void The_invitation_link_carries_its_payload_in_padded_base64()
    {
        Start();

        var link = FirebaseDynamicLinks.BuildLink("addfriend", new Dictionary<string, string> { ["userid"] = "abc" });

        var payload = "{ \"userid\": \"abc\" }";
        // 19 bytes are six groups of three and one byte over, so the base64 ends in two "=",
        // escaped as "%3D%3D" below.
        Assert.Equal(19, payload.Length);
        Assert.Equal(Domain + "/addfriend?data=" + Uri.EscapeDataString(Convert.ToBase64String(Encoding.ASCII.GetBytes(payload))), link);
        Assert.EndsWith("%3D%3D", link, StringComparison.Ordinal);
        // With no values only the two spaces inside the braces remain.
        Assert.Equal("{  }", Encoding.ASCII.GetString(Convert.FromBase64String(Uri.UnescapeDataString(FirebaseDynamicLinks.BuildLink("x", new Dictionary<string, string>()).Split("data=")[1]))));
    }

    /// <summary>
    /// The quote and the backslash need escaping in the payload, and the accented letters lie
    /// outside ASCII. In the last value the groups "\"??" and "&gt;&gt;?" encode to "Ij8/" and
    /// "Pj4/", which puts slashes into the base64.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("quote \" and back\\slash")]
    [InlineData("Zoë & Ånné")]
    [InlineData("??>>??")]
    public void A_built_link_received_gives_back_exactly_its_values(string value)
    {
        Start();
        var link = FirebaseDynamicLinks.BuildLink(LinkProbe.Route, new Dictionary<string, string> { ["userid"] = value, ["other"] = "2" });

        FirebaseDynamicLinks.Receive(new Uri(link));

        var call = Assert.Single(LinkProbe.Calls);
        Assert.Equal(value, call["userid"]);
        Assert.Equal("2", call["other"]);
    }

    /// <summary>
    /// The second column lists the parameters the route receives, and an empty text means it ran
    /// with none. Other query parameters are ignored on either side of data. Broken escapes, text
    /// that is not an object and a data without a value all give no parameters. A value that is not
    /// a string ends the reading: "a" is kept, while "n" and the "b" after it are lost.
    /// </summary>
    public static TheoryData<string, string> Received => new()
    {
        { Domain + "/" + LinkProbe.Route, "" },
        { Link(LinkProbe.Route, "{ \"userid\": \"abc\" }"), "userid=abc" },
        { Link(LinkProbe.Route, "{ \"userid\": \"abc\" }") + "&utm=mail", "userid=abc" },
        { Domain + "/" + LinkProbe.Route + "?utm=mail&data=" + Uri.EscapeDataString(Convert.ToBase64String(Encoding.ASCII.GetBytes("{ \"a\": \"1\" }"))), "a=1" },
        { Domain + "/" + LinkProbe.Route + "?data=%%%", "" },
        { Domain + "/" + LinkProbe.Route + "?data=bm90IGpzb24=", "" },
        { Link(LinkProbe.Route, "[ \"a\" ]"), "" },
        { Link(LinkProbe.Route, "{ \"a\": \"1\", \"n\": 5, \"b\": \"2\" }"), "a=1" },
        { Domain + "/" + LinkProbe.Route + "?data", "" },
    };

    [Theory]
    [MemberData(nameof(Received))]
    public void A_received_link_runs_its_route_with_what_its_payload_gives(string link, string expected)
    {
        Start();

        FirebaseDynamicLinks.Receive(new Uri(link));

        // The route runs exactly once even when its payload cannot be read.
        var call = Assert.Single(LinkProbe.Calls);
        Assert.Equal(expected, string.Join(",", call.Select(p => p.Key + "=" + p.Value)));
    }

    [Fact]
    public void A_plus_in_the_base64_stays_a_plus()
    {
        Start();
        // "?>?" encodes to "Pz4/" and ">>>" keeps a "+": the payload below has both.
        var payload = "{ \"k\": \">>>?>?\" }";
        var base64 = Convert.ToBase64String(Encoding.ASCII.GetBytes(payload));
        // Guards the premise: without a plus in the sample, a receiver that turns it into a space
        // would pass unnoticed.
        Assert.Contains('+', base64);

        // Only the slash is escaped; the plus goes in raw, as a sender that does not escape it
        // would write it.
        FirebaseDynamicLinks.Receive(new Uri(Domain + "/" + LinkProbe.Route + "?data=" + base64.Replace("/", "%2F", StringComparison.Ordinal)));

        Assert.Equal(">>>?>?", Assert.Single(LinkProbe.Calls)["k"]);
    }

    [Fact]
    public void Unknown_routes_are_logged_and_the_logs_never_name_the_payload()
    {
        Start();
        var link = FirebaseDynamicLinks.BuildLink("nowhere", new Dictionary<string, string> { ["userid"] = "secret-user-7" });

        FirebaseDynamicLinks.Receive(new Uri(link));
        // A link without a path has an empty route, so its log message ends in a space.
        FirebaseDynamicLinks.Receive(new Uri(Domain + "/"));

        Assert.Empty(LinkProbe.Calls);
        Assert.Contains(services.Sink.Lines, l => l.Level == LogLevel.Error && l.Message == "No implementation found for link route nowhere");
        Assert.Contains(services.Sink.Lines, l => l.Level == LogLevel.Error && l.Message == "No implementation found for link route ");
        // Looking for "data=" as well rules out that the whole link was logged, where the user id
        // would be hidden in base64.
        Assert.DoesNotContain(services.Sink.Lines, l => l.Message.Contains("secret-user-7", StringComparison.Ordinal) || l.Message.Contains("data=", StringComparison.Ordinal));
    }

    [Fact]
    public void Links_from_the_device_wait_for_the_start_and_run_on_the_main_thread()
    {
        var link = new Uri(FirebaseDynamicLinksLink());
        // Arrives before the start and has to be kept until a host step after Init delivers it.
        Links.Receive(link);
        Start();
        Assert.Empty(LinkProbe.Calls);
        services.Host.Step(1);
        Assert.Single(LinkProbe.Calls);

        var main = Environment.CurrentManagedThreadId;
        // Waiting for the task ensures the link has reached the service, so the unchanged count
        // below shows that it is queued and not merely late.
        Task.Run(() => Links.Receive(link)).Wait();
        Assert.Single(LinkProbe.Calls);
        services.Host.Step(1);

        Assert.Equal(2, LinkProbe.Calls.Count);
        Assert.All(LinkProbe.Threads, t => Assert.Equal(main, t));
    }

    /// <summary>
    /// Null is the successful case. A failure and a cancellation both answer with null, but only
    /// the failure is logged, once for each of the two requests.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("GetShortLinkAsync")]
    [InlineData("Cancel")]
    public void A_short_link_is_a_stable_address_on_the_same_host_answered_on_the_main_thread(string? failing)
    {
        Start();
        if (failing is not null)
        {
            Links.Hook.Fail(failing);
        }
        var longLink = FirebaseDynamicLinks.GetDynamicLink(FirebaseDynamicLinks.BuildLink("addfriend", new Dictionary<string, string> { ["userid"] = "abc" }));
        var answers = new List<(Uri? Link, int Thread)>();

        FirebaseDynamicLinks.GetShortLink(longLink, l => answers.Add((l, Environment.CurrentManagedThreadId)));
        // Asking twice for the same long link shows that the short address does not change between
        // requests.
        FirebaseDynamicLinks.GetShortLink(longLink, l => answers.Add((l, Environment.CurrentManagedThreadId)));
        // The sleep leaves time for the background work and the step delivers its answers on this
        // thread. At 200 rounds of 5 ms it gives up after roughly a second or more.
        for (var i = 0; i < 200 && answers.Count < 2; i++)
        {
            Thread.Sleep(5);
            services.Host.Step(1);
        }

        Assert.Equal(2, answers.Count);
        Assert.All(answers, a => Assert.Equal(Environment.CurrentManagedThreadId, a.Thread));
        Assert.StartsWith("http://127.0.0.1/links/?link=", longLink.AbsoluteUri, StringComparison.Ordinal);
        // 123 is the first identifier that Start passes to Init.
        Assert.Contains("isi=123", longLink.Query, StringComparison.Ordinal);
        if (failing is null)
        {
            Assert.Equal(answers[0].Link, answers[1].Link);
            Assert.Equal(longLink.Authority, answers[0].Link!.Authority);
        }
        else
        {
            Assert.All(answers, a => Assert.Null(a.Link));
            Assert.Equal(failing == "Cancel" ? 0 : 2, services.Sink.Lines.Count(l => l.Message.StartsWith("GetShortLinkAsync encountered an error: ", StringComparison.Ordinal)));
        }
    }

    private static string FirebaseDynamicLinksLink() => Link(LinkProbe.Route, "{ \"userid\": \"abc\" }");
}

/// <summary>A link route of the tests: it records every call.</summary>
public static class LinkProbe
{
    public const string Route = "linkprobe";

    public static List<Dictionary<string, string>> Calls { get; } = new();

    public static List<int> Threads { get; } = new();

    [FirebaseDynamicLinks.Link(Route)]
    public static void Probe(Dictionary<string, string> parameters)
    {
        // Keeps the dictionary it was handed and not a copy, and notes the thread so that a test
        // can check where the route ran.
        Calls.Add(parameters);
        Threads.Add(Environment.CurrentManagedThreadId);
    }
}
