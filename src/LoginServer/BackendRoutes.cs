/*
 * Maps three POST routes that hand out back-end sessions. "/signup" creates an account, "/custom"
 * turns a login token into an ID and a refresh token, and "/token" turns a refresh token into a
 * new ID token. The handlers read the body through RequestRules, let the shared AccountStore check
 * or issue tokens, and end in Answer on success or ErrorCode.Refuse otherwise.
 */
using System.Text.Json;

namespace LoginServer;

/// <summary>
/// The back-end identity under "backend/": a new anonymous user, a login token's user, and fresh ID tokens for a
/// refresh token. Every answer is JSON with "uid", "idToken" and "refreshToken". Sign-ups are limited per client address.
/// </summary>
public static class BackendRoutes
{
    public static void Map(WebApplication app, AccountStore store, SignUpLimit signUps)
    {
        var group = app.MapGroup("/backend");
        group.MapPost("/signup", async (HttpRequest request) =>
        {
            // The body is checked before the limit is asked, so a refused body ends in 400 without
            // reaching signUps.Take.
            if (await RequestRules.Body(request) is null)
            {
                return ErrorCode.Refuse(ErrorCode.BadRequest);
            }
            if (!signUps.Take(request.HttpContext.Connection.RemoteIpAddress))
            {
                return ErrorCode.Refuse(ErrorCode.TooManyRequests);
            }
            // The tokens come back in the order asked for: tokens[0] is the ID token and tokens[1]
            // the refresh token. Swapping the two requests would swap the fields of the answer.
            var (account, tokens) = store.SignUp((TokenPurpose.Id, TokenLifetimes.Id, false), (TokenPurpose.Refresh, TokenLifetimes.Refresh, false));
            return Answer(account.UserId, tokens[0], tokens[1]);
        });
        group.MapPost("/custom", async (HttpRequest request) =>
        {
            if (await RequestRules.Body(request, "token") is not { } body || !body.TryGetValue("token", out var token))
            {
                return ErrorCode.Refuse(ErrorCode.BadRequest);
            }
            // The login token is the one "/game-login/getlogintoken" issues; its user gets a new
            // pair of tokens through Session.
            return store.Check(token, TokenPurpose.Login) is { } user ? Session(store, user) : ErrorCode.Refuse(ErrorCode.InvalidToken);
        });
        group.MapPost("/token", async (HttpRequest request) =>
        {
            if (await RequestRules.Body(request, "refreshToken") is not { } body || !body.TryGetValue("refreshToken", out var refresh))
            {
                return ErrorCode.Refuse(ErrorCode.BadRequest);
            }
            // Only the ID token is new: the caller's own refresh token goes back unchanged, so the
            // answer keeps the same three fields.
            return store.Check(refresh, TokenPurpose.Refresh) is { } user
                ? Answer(user, store.Issue(TokenPurpose.Id, user, TokenLifetimes.Id, once: false), refresh)
                : ErrorCode.Refuse(ErrorCode.InvalidToken);
        });
    }

    private static IResult Session(AccountStore store, string user)
    {
        var tokens = store.Issue((TokenPurpose.Id, user, TokenLifetimes.Id, false), (TokenPurpose.Refresh, user, TokenLifetimes.Refresh, false));
        return Answer(user, tokens[0], tokens[1]);
    }

    private static IResult Answer(string user, string idToken, string refreshToken)
    {
        using var buffer = new MemoryStream();
        // The writer's block must end before ToArray: disposing the writer flushes its pending
        // JSON into the buffer, which would otherwise be read too early.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("uid", user);
            writer.WriteString("idToken", idToken);
            writer.WriteString("refreshToken", refreshToken);
            writer.WriteEndObject();
        }
        return Results.Bytes(buffer.ToArray(), "application/json");
    }
}
