/*
 * Starts a real login server for one test and wraps its HTTP interface in short blocking helpers
 * that return the status and body. The constructor picks a fresh folder, starts the server on it
 * with the movable clock, then points the client at the address the server reports. SignUp and
 * ProviderToken build on Post and assert success, so a failed setup shows there and not in a later
 * check. Dispose takes things down in the reverse order and removes the folder.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using global::LoginServer;

namespace Halvern.Tests.LoginServer;

/// <summary>A login server on a free loopback port over a temporary folder, with a clock the test moves.</summary>
public sealed class LoginServerFixture : IDisposable
{
    public const string ProviderKey = "provider-key-of-the-test";

    public LoginServerFixture()
    {
        // The GUID keeps fixtures that run side by side out of each other's folders.
        Folder = Path.Combine(Path.GetTempPath(), "halvern-login-" + Guid.NewGuid().ToString("N"));
        // Clock is set by its property initializer, which runs before this body, so the server and
        // the test hold the same clock.
        Server = LoginServerHost.Start(new LoginServerOptions { DataFolder = Folder, ProviderKey = ProviderKey, Clock = Clock });
        Client = new HttpClient { BaseAddress = new Uri(Server.BaseAddress) };
    }

    public string Folder { get; }

    public LoginServerHost Server { get; }

    public HttpClient Client { get; }

    public MovableClock Clock { get; } = new();

    public (HttpStatusCode Status, string Body) Get(string pathAndQuery)
    {
        using var answer = Client.GetAsync(pathAndQuery).GetAwaiter().GetResult();
        return (answer.StatusCode, answer.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    /// <summary>
    /// The key is left out unless asked for, which lets a test see how a route answers without it.
    /// </summary>
    public (HttpStatusCode Status, string Body) Post(string path, string json, bool withKey = false)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        if (withKey)
        {
            request.Headers.Add(SigninRoutes.KeyHeader, ProviderKey);
        }
        using var answer = Client.Send(request);
        return (answer.StatusCode, answer.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    /// <summary>A POST of raw bytes under the content type given (none when null), with the provider key.</summary>
    public (HttpStatusCode Status, string Body) PostBytes(string path, byte[] body, string? contentType)
    {
        using var content = new ByteArrayContent(body);
        if (contentType is not null)
        {
            // Added without validation so that the header goes out as the test wrote it, not as
            // HttpClient would parse it.
            content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        }
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = content };
        request.Headers.Add(SigninRoutes.KeyHeader, ProviderKey);
        using var answer = Client.Send(request);
        return (answer.StatusCode, answer.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    /// <summary>
    /// Throws when the property is missing or is neither text nor null, so a changed answer format
    /// fails the test at this point.
    /// </summary>
    public static string Field(string json, string name)
    {
        using var document = JsonDocument.Parse(json);
        return document.RootElement.GetProperty(name).GetString()!;
    }

    /// <summary>A new back-end user: (uid, ID token, refresh token).</summary>
    public (string Uid, string IdToken, string Refresh) SignUp()
    {
        var (status, body) = Post("backend/signup", "{}");
        Assert.Equal(HttpStatusCode.OK, status);
        return (Field(body, "uid"), Field(body, "idToken"), Field(body, "refreshToken"));
    }

    /// <summary>A provider token of <paramref name="service"/> for the provider account <paramref name="name"/> (made on first use).</summary>
    public string ProviderToken(string name, string service, bool oldLink = false)
    {
        // The name goes into the JSON unescaped, so it must hold no quotes or backslashes. Posting
        // an existing name must answer OK too, as tests call this repeatedly for one account.
        Assert.Equal(HttpStatusCode.OK, Post("signin/accounts", $$"""{"name":"{{name}}","oldLink":"{{(oldLink ? "true" : "false")}}"}""", withKey: true).Status);
        var (status, body) = Post("signin/token", $$"""{"name":"{{name}}","service":"{{service}}"}""", withKey: true);
        Assert.Equal(HttpStatusCode.OK, status);
        return Field(body, "token");
    }

    public void Dispose()
    {
        Client.Dispose();
        Server.Dispose();
        // Pooled SQLite connections can keep the database file open after the server is gone,
        // which would block the delete on some systems.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            // A folder that cannot be deleted is left behind, so that cleanup does not fail a test
            // that passed.
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    public sealed class MovableClock : TimeProvider
    {
        private DateTimeOffset now = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

        /// <summary>
        /// Time stands still between calls to Advance, so expiry depends on the test alone and not
        /// on how fast it runs.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => now;

        public void Advance(TimeSpan by) => now += by;
    }
}
