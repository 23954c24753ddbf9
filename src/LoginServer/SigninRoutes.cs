/*
 * Maps five POST routes under "/signin" that put a small JSON protocol over the account store.
 * Each handler works in the same order: the provider key is checked before the body is read, the
 * body before the store is asked, and the first failing step decides the refusal. Accounts,
 * friendships and issued tokens are reached through the store; this class keeps only the fixed
 * list of service names. The token, friend list and login routes look an account up by name and
 * answer IdNotFound when there is none, while "/accounts" has no such answer.
 */
using System.Text.Json;

namespace LoginServer;

/// <summary>
/// The local sign-in provider under "signin/": its accounts by name, and tokens of its services (for "gpgsold" a
/// one-use server code). It answers only callers sending the provider key the host gave the sign-in stand-in.
/// </summary>
public static class SigninRoutes
{
    /// <summary>The request header carrying the provider key.</summary>
    public const string KeyHeader = "X-Provider-Key";

    /// <summary>
    /// Each name here needs a case in ProviderAccount.UserIdOf: the token route accepts what is
    /// listed and then relies on a non-null user id.
    /// </summary>
    private static readonly string[] services = ["google", "gpgs", "facebook", "gamecenter", "gpgsold"];

    /// <summary>
    /// The handlers capture the store and the key, so both stay fixed for the life of the app. An
    /// empty key still maps the routes, but every call is then refused as Forbidden.
    /// </summary>
    public static void Map(WebApplication app, AccountStore store, string providerKey)
    {
        var group = app.MapGroup("/signin");
        group.MapPost("/accounts", async (HttpRequest request) =>
        {
            if (!Allowed(request, providerKey))
            {
                return ErrorCode.Refuse(ErrorCode.Forbidden);
            }
            // "oldLink" is optional and must be the text "true" or "false": RequestRules.Body
            // refuses a JSON boolean. When absent it counts as false.
            if (await RequestRules.Body(request, "name", "oldLink") is not { } body || !body.TryGetValue("name", out var name) || !RequestRules.IsName(name)
                || (body.TryGetValue("oldLink", out var old) && old is not ("true" or "false")))
            {
                return ErrorCode.Refuse(ErrorCode.BadRequest);
            }
            return Account(store.ProviderAccountNamed(name, body.GetValueOrDefault("oldLink") == "true"));
        });
        group.MapPost("/login", async (HttpRequest request) =>
        {
            if (!Allowed(request, providerKey))
            {
                return ErrorCode.Refuse(ErrorCode.Forbidden);
            }
            if (await RequestRules.Body(request, "name") is not { } body || !body.TryGetValue("name", out var name) || !RequestRules.IsName(name))
            {
                return ErrorCode.Refuse(ErrorCode.BadRequest);
            }
            return store.FindProviderAccount(name) is { } account ? Account(account) : ErrorCode.Refuse(ErrorCode.IdNotFound);
        });
        group.MapPost("/token", async (HttpRequest request) =>
        {
            if (!Allowed(request, providerKey))
            {
                return ErrorCode.Refuse(ErrorCode.Forbidden);
            }
            if (await RequestRules.Body(request, "name", "service", "lifetime") is not { } body || !body.TryGetValue("name", out var name)
                || !body.TryGetValue("service", out var service) || !services.Contains(service, StringComparer.Ordinal))
            {
                return ErrorCode.Refuse(ErrorCode.BadRequest);
            }
            // The longest lifetime is both the default and the ceiling for what the caller may
            // ask.
            var longest = service == "gpgsold" ? TokenLifetimes.ServerCode : TokenLifetimes.Provider;
            var lifetime = longest;
            // Without a "lifetime" key the right side is not evaluated and the default stands;
            // with one, the out argument overwrites it.
            if (body.TryGetValue("lifetime", out var asked) && !TryShorterLifetime(asked, longest, out lifetime))
            {
                return ErrorCode.Refuse(ErrorCode.BadRequest);
            }
            if (store.FindProviderAccount(name) is not { } account)
            {
                return ErrorCode.Refuse(ErrorCode.IdNotFound);
            }
            // An old server code has a purpose of its own and is issued for one use; the other
            // services get a reusable token whose purpose carries the service name. For "gpgsold",
            // UserIdOf falls back to the Google id when the account has no old id.
            var token = service == "gpgsold"
                ? store.Issue(TokenPurpose.OldServerCode, account.UserIdOf(service)!, lifetime, once: true)
                : store.Issue(TokenPurpose.Provider(service), account.UserIdOf(service)!, lifetime, once: false);
            // The lifetime goes out as text in whole seconds, for example "60", the same form the
            // request takes.
            return Results.Json(new Dictionary<string, string>
            {
                ["token"] = token,
                ["lifetime"] = ((long)lifetime.TotalSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture),
            });
        });
        group.MapPost("/friend", async (HttpRequest request) =>
        {
            if (!Allowed(request, providerKey))
            {
                return ErrorCode.Refuse(ErrorCode.Forbidden);
            }
            // The two names are compared exactly, so only an identical pair is refused here; names
            // differing in case go on to the store.
            if (await RequestRules.Body(request, "name", "friend") is not { } body || !body.TryGetValue("name", out var name) || !RequestRules.IsName(name)
                || !body.TryGetValue("friend", out var friend) || !RequestRules.IsName(friend) || name == friend)
            {
                return ErrorCode.Refuse(ErrorCode.BadRequest);
            }
            return store.MakeFriends(name, friend) ? Results.Json(new Dictionary<string, string>()) : ErrorCode.Refuse(ErrorCode.IdNotFound);
        });
        group.MapPost("/friends", async (HttpRequest request) =>
        {
            if (!Allowed(request, providerKey))
            {
                return ErrorCode.Refuse(ErrorCode.Forbidden);
            }
            if (await RequestRules.Body(request, "name") is not { } body || !body.TryGetValue("name", out var name) || !RequestRules.IsName(name))
            {
                return ErrorCode.Refuse(ErrorCode.BadRequest);
            }
            // The lookup comes first so that an unknown name gets IdNotFound, while a known
            // account without friends gets an empty "friends" array.
            return store.FindProviderAccount(name) is null ? ErrorCode.Refuse(ErrorCode.IdNotFound) : Friends(store.FriendsOf(name));
        });
    }

    /// <summary>A lifetime in whole seconds from 0 up to <paramref name="longest"/>: fixtures shorten a token's life, never lengthen it.</summary>
    private static bool TryShorterLifetime(string text, TimeSpan longest, out TimeSpan lifetime)
    {
        lifetime = TimeSpan.Zero;
        // NumberStyles.None takes digits only, so "-5", "+5", " 5" and "1.5" fail and the value
        // cannot be negative; a number too large for a long fails too. "0" passes and gives a zero
        // lifetime.
        if (!long.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var seconds)
            || seconds > (long)longest.TotalSeconds)
        {
            return false;
        }
        lifetime = TimeSpan.FromSeconds(seconds);
        return true;
    }

    /// <summary>The friends as the provider's graph gives them: each one's name and Facebook user id.</summary>
    private static IResult Friends(IReadOnlyList<ProviderAccount> friends)
    {
        using var buffer = new MemoryStream();
        // The inner block ends before the buffer is copied, since disposing the writer flushes the
        // remaining JSON into it.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("friends");
            foreach (var friend in friends)
            {
                writer.WriteStartObject();
                writer.WriteString("name", friend.Name);
                writer.WriteString("facebookId", friend.FacebookId);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return Results.Bytes(buffer.ToArray(), "application/json");
    }

    /// <summary>
    /// The empty-key test comes first, otherwise an empty header would equal an empty key. The
    /// header must occur exactly once, and SameSecret compares digests in fixed time.
    /// </summary>
    private static bool Allowed(HttpRequest request, string providerKey) =>
        providerKey.Length != 0 && request.Headers.TryGetValue(KeyHeader, out var sent) && sent.Count == 1
        && SecretText.SameSecret(sent[0], providerKey);

    /// <summary>
    /// The old id is written as stored, so it can be empty here even though a "gpgsold" token would
    /// then carry the Google id.
    /// </summary>
    private static IResult Account(ProviderAccount account)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("name", account.Name);
            writer.WriteString("googleId", account.GoogleId);
            writer.WriteString("facebookId", account.FacebookId);
            writer.WriteString("gamecenterId", account.GamecenterId);
            writer.WriteString("oldGpgsId", account.OldGpgsId);
            writer.WriteEndObject();
        }
        return Results.Bytes(buffer.ToArray(), "application/json");
    }
}
