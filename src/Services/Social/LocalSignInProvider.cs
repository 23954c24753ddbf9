using System.Net;
using System.Text;
using System.Text.Json;

namespace Services.Social;

/// <summary>
/// The sign-in provider of this machine, reached at the login server's "signin/" routes with the provider key the
/// host gives. It plays the provider's own sign-in screen: an interactive sign-in answers as <see cref="Interactive"/>
/// says (by default the account named at start, "--signin NAME"); a silent one reuses the device's last account,
/// kept in "auth/signin.json". Calls that reach the server block: callers run them off the main thread.
/// </summary>
public sealed class LocalSignInProvider : IDisposable
{
    private readonly HttpClient client = new() { Timeout = TimeSpan.FromSeconds(30) };
    private readonly string address;
    private readonly string key;
    private readonly string lastAccountFile;
    private readonly object gate = new();

    public LocalSignInProvider(string address, string providerKey, string persistentFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(address);
        this.address = address.EndsWith('/') ? address : address + "/";
        key = providerKey ?? string.Empty;
        lastAccountFile = Path.Combine(persistentFolder, "auth", "signin.json");
    }

    /// <summary>What the next interactive sign-in answers; null: it fails.</summary>
    public Func<SignInAnswer>? Interactive { get; set; }

    /// <summary>Accounts made on first use with an old games link (fixtures).</summary>
    public bool OldLinks { get; set; }

    /// <summary>How long the tokens given from now on live (fixtures shorten it, down to none); null: the provider's own.</summary>
    public TimeSpan? TokenLifetime { get; set; }

    /// <summary>The account an interactive sign-in picks, made on first use; null when the player cancelled.</summary>
    /// <exception cref="InvalidOperationException">The sign-in failed.</exception>
    public ProviderUser? SignIn(bool silent)
    {
        string? name;
        if (silent)
        {
            name = LastAccount();
            if (name is null)
            {
                throw new InvalidOperationException("no account signed in before on this device");
            }
        }
        else
        {
            var answer = Interactive?.Invoke() ?? SignInAnswer.Failure;
            if (answer.Kind == SignInAnswerKind.Cancel)
            {
                return null;
            }
            if (answer.Kind == SignInAnswerKind.Failure)
            {
                throw new InvalidOperationException("the sign-in failed");
            }
            name = answer.AccountName;
        }
        var user = Account(name);
        RememberAccount(name);
        return user;
    }

    /// <summary>Forgets the device's last account (a sign-out).</summary>
    public void SignOut()
    {
        lock (gate)
        {
            if (File.Exists(lastAccountFile))
            {
                File.Delete(lastAccountFile);
            }
        }
    }

    /// <summary>The provider account named <paramref name="name"/>, made on first use.</summary>
    public ProviderUser Account(string name)
    {
        using var document = JsonDocument.Parse(Post("accounts", new Dictionary<string, string> { ["name"] = name, ["oldLink"] = OldLinks ? "true" : "false" }));
        var root = document.RootElement;
        return new ProviderUser(Text(root, "name"), Text(root, "googleId"), Text(root, "facebookId"), Text(root, "oldGpgsId"));
    }

    /// <summary>A token of <paramref name="service"/> for the account <paramref name="name"/> (made on first use); for "gpgsold" a one-use server code.</summary>
    public string Token(string name, string service) => TokenWithLifetime(name, service).Token;

    /// <summary>As <see cref="Token"/>, with how long the token lives from now.</summary>
    public (string Token, TimeSpan Lifetime) TokenWithLifetime(string name, string service)
    {
        Account(name);
        var body = new Dictionary<string, string> { ["name"] = name, ["service"] = service };
        if (TokenLifetime is { } lifetime)
        {
            body["lifetime"] = ((long)Math.Max(0, lifetime.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        using var document = JsonDocument.Parse(Post("token", body));
        var seconds = long.Parse(Text(document.RootElement, "lifetime"), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture);
        return (Text(document.RootElement, "token"), TimeSpan.FromSeconds(seconds));
    }

    /// <summary>Makes the accounts <paramref name="name"/> and <paramref name="friend"/> (made on first use) friends of each other (fixtures).</summary>
    public void MakeFriends(string name, string friend)
    {
        Account(name);
        Account(friend);
        Post("friend", new Dictionary<string, string> { ["name"] = name, ["friend"] = friend });
    }

    /// <summary>The friends of the account <paramref name="name"/>, by name, as the provider's graph gives them.</summary>
    public IReadOnlyList<ProviderFriend> FriendsOf(string name)
    {
        using var document = JsonDocument.Parse(Post("friends", new Dictionary<string, string> { ["name"] = name }));
        var friends = new List<ProviderFriend>();
        foreach (var friend in document.RootElement.GetProperty("friends").EnumerateArray())
        {
            friends.Add(new ProviderFriend(Text(friend, "name"), Text(friend, "facebookId")));
        }
        return friends;
    }

    public void Dispose() => client.Dispose();

    private string? LastAccount()
    {
        lock (gate)
        {
            if (!File.Exists(lastAccountFile))
            {
                return null;
            }
            try
            {
                using var document = JsonDocument.Parse(File.ReadAllText(lastAccountFile));
                return document.RootElement.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String ? name.GetString() : null;
            }
            catch (JsonException)
            {
                return null;
            }
        }
    }

    private void RememberAccount(string name)
    {
        lock (gate)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(lastAccountFile)!);
            var temporary = lastAccountFile + ".tmp";
            File.WriteAllText(temporary, JsonSerializer.Serialize(new Dictionary<string, string> { ["name"] = name }));
            File.Move(temporary, lastAccountFile, overwrite: true);
        }
    }

    private string Post(string route, Dictionary<string, string> body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(address + route))
        {
            Content = new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("X-Provider-Key", key);
        using var answer = client.Send(request);
        using var reader = new StreamReader(answer.Content.ReadAsStream(), Encoding.UTF8);
        var text = reader.ReadToEnd();
        if (answer.StatusCode != HttpStatusCode.OK)
        {
            throw new InvalidOperationException($"the sign-in provider's \"{route}\" answered {(int)answer.StatusCode}");
        }
        return text;
    }

    private static string Text(JsonElement root, string name) => root.GetProperty(name).GetString() ?? string.Empty;
}
