/*
 * Maps four GET routes that find, link or unlink accounts by what the query carries. Each handler
 * first has RequestRules.Query screen the keys, then has the AccountStore check the tokens, and
 * only then looks up or changes an account. Refusals follow that order: 400 for the query, 401 for
 * a token, 409 for an identity already bound, 404 for no account. Identity and the serviceTokens
 * table are shared by the handlers that take a sign-in service's token.
 */
namespace LoginServer;

/// <summary>
/// The login server's GET routes under "game-login/": profiles by link or by ID token, login tokens for a sign-in
/// service's token, and linking or unlinking the caller's account. An identity is only ever read from a token this
/// server checked, never from an id the client sends for itself.
/// </summary>
public static class LoginRoutes
{
    /// <summary>
    /// The keys must match the names GetPlayerProfile passes to RequestRules.Query, as a key is
    /// looked up here to choose the link.
    /// </summary>
    private static readonly (string Key, LinkKind Link)[] profileKeys =
        [("gpgsid", LinkKind.Gpgs), ("facebookid", LinkKind.Facebook), ("gamecenterid", LinkKind.Gamecenter)];

    // Which provider tokens prove an identity of each link; Google and Google Play Games share one user id.
    private static readonly (string Key, LinkKind Link, string[] Purposes)[] serviceTokens =
    [
        ("gpgstoken", LinkKind.Gpgs, [TokenPurpose.Provider("gpgs"), TokenPurpose.Provider("google")]),
        ("facebooktoken", LinkKind.Facebook, [TokenPurpose.Provider("facebook")]),
        ("gamecentertoken", LinkKind.Gamecenter, [TokenPurpose.Provider("gamecenter")]),
    ];

    public static void Map(WebApplication app, AccountStore store, IProfileDirectory? profiles)
    {
        var group = app.MapGroup("/game-login");
        group.MapGet("/getplayerprofile", (HttpRequest request) => GetPlayerProfile(request, store, profiles));
        group.MapGet("/getlogintoken", (HttpRequest request) => GetLoginToken(request, store));
        group.MapGet("/extlink", (HttpRequest request) => ExtLink(request, store, profiles));
        group.MapGet("/extunlink", (HttpRequest request) => ExtUnlink(request, store, profiles));
    }

    /// <summary>
    /// Finds the account either by the user of an ID token or by a linked id given in the query,
    /// then answers with its profile.
    /// </summary>
    private static IResult GetPlayerProfile(HttpRequest request, AccountStore store, IProfileDirectory? profiles)
    {
        if (RequestRules.Query(request, 1, "gpgsid", "facebookid", "gamecenterid", "token") is not { } query)
        {
            return ErrorCode.Refuse(ErrorCode.BadRequest);
        }
        AccountRecord? account;
        if (query.TryGetValue("token", out var token))
        {
            if (store.Check(token, TokenPurpose.Id) is not { } user)
            {
                return ErrorCode.Refuse(ErrorCode.InvalidToken);
            }
            account = store.AccountOfUser(user);
        }
        else
        {
            // First throws when nothing matches, so this relies on Query letting through only a
            // query that holds one of the listed keys; "token" was handled above.
            var (key, link) = profileKeys.First(k => query.ContainsKey(k.Key));
            account = store.AccountLinkedTo(link, query[key]);
        }
        return account is null ? ErrorCode.Refuse(ErrorCode.IdNotFound) : ProfileAnswer.Of(account, profiles);
    }

    /// <summary>
    /// Answers with a login token as plain text, which the client then posts to "/backend/custom".
    /// The account must already be linked: an identity that checks out but has no account gets 404,
    /// and none is created.
    /// </summary>
    private static IResult GetLoginToken(HttpRequest request, AccountStore store)
    {
        if (RequestRules.Query(request, 1, "gpgstoken", "gpgsoldtoken", "facebooktoken", "gamecentertoken") is not { } query)
        {
            return ErrorCode.Refuse(ErrorCode.BadRequest);
        }
        AccountRecord? account;
        if (query.TryGetValue("gpgsoldtoken", out var code))
        {
            // The old sign-in's one-use server code names the id that sign-in gave, which old links hold.
            if (store.Check(code, TokenPurpose.OldServerCode) is not { } oldId)
            {
                return ErrorCode.Refuse(ErrorCode.InvalidToken);
            }
            account = store.AccountLinkedTo(LinkKind.Gpgs, oldId);
        }
        else
        {
            if (Identity(store, query) is not { } identity)
            {
                return ErrorCode.Refuse(ErrorCode.InvalidToken);
            }
            account = store.AccountLinkedTo(identity.Link, identity.UserId);
        }
        // The token is issued for the account's back-end user id, not the sign-in service's id,
        // and with once set to true.
        return account is null
            ? ErrorCode.Refuse(ErrorCode.IdNotFound)
            : Results.Text(store.Issue(TokenPurpose.Login, account.UserId, TokenLifetimes.Login, once: true), "text/plain");
    }

    /// <summary>
    /// Links the identity of a service token to the user of an ID token, so the caller has to
    /// present both.
    /// </summary>
    private static IResult ExtLink(HttpRequest request, AccountStore store, IProfileDirectory? profiles)
    {
        if (RequestRules.Query(request, 2, "token", "gpgstoken", "facebooktoken", "gamecentertoken") is not { } query
            || !query.TryGetValue("token", out var token))
        {
            return ErrorCode.Refuse(ErrorCode.BadRequest);
        }
        // The ID token is checked first, and the service token only if that passes. Identity also
        // gives null when no service key is present, which ends in 401 too.
        if (store.Check(token, TokenPurpose.Id) is not { } user || Identity(store, query) is not { } identity)
        {
            return ErrorCode.Refuse(ErrorCode.InvalidToken);
        }
        // Two failures are told apart here: false means the link was refused and gives 409, while
        // true with a null account gives 404.
        if (!store.Link(user, identity.Link, identity.UserId, out var account))
        {
            return ErrorCode.Refuse(ErrorCode.LinkIdentityAlreadyBound);
        }
        return account is null ? ErrorCode.Refuse(ErrorCode.IdNotFound) : ProfileAnswer.Of(account, profiles);
    }

    /// <summary>
    /// Removes the link of one sign-in service from the caller's account; only the ID token is
    /// needed, as the service key just names which link.
    /// </summary>
    private static IResult ExtUnlink(HttpRequest request, AccountStore store, IProfileDirectory? profiles)
    {
        if (RequestRules.Query(request, 2, "token", "gpgstoken", "facebooktoken", "gamecentertoken") is not { } query
            || !query.TryGetValue("token", out var token))
        {
            return ErrorCode.Refuse(ErrorCode.BadRequest);
        }
        // Relies on Query leaving a service key beside "token", since First throws when none
        // matches.
        var (key, link, _) = serviceTokens.First(s => query.ContainsKey(s.Key));
        // The value must be the literal "0", not a token: "gpgstoken=0" unlinks Gpgs, while any
        // other value gives 400 before the ID token is checked.
        if (query[key] != "0")
        {
            return ErrorCode.Refuse(ErrorCode.BadRequest);
        }
        if (store.Check(token, TokenPurpose.Id) is not { } user)
        {
            return ErrorCode.Refuse(ErrorCode.InvalidToken);
        }
        return store.Unlink(user, link) is { } account ? ProfileAnswer.Of(account, profiles) : ErrorCode.Refuse(ErrorCode.IdNotFound);
    }

    /// <summary>The identity a service token proves, read from the one service key of <paramref name="query"/>.</summary>
    private static (LinkKind Link, string UserId)? Identity(AccountStore store, Dictionary<string, string> query)
    {
        foreach (var (key, link, purposes) in serviceTokens)
        {
            if (!query.TryGetValue(key, out var token))
            {
                continue;
            }
            // The purposes are tried in order and the first that checks wins. A "google" token
            // under "gpgstoken" fails as "gpgs", passes as "google", and still yields the Gpgs
            // link.
            foreach (var purpose in purposes)
            {
                if (store.Check(token, purpose) is { } userId)
                {
                    return (link, userId);
                }
            }
            // The key was present but its token proved nothing under any purpose, so the search
            // ends here without trying later keys.
            return null;
        }
        return null;
    }
}
