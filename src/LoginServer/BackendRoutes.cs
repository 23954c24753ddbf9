using System.Text.Json;

namespace LoginServer;

/// <summary>
/// The back-end identity under "backend/": a new anonymous user, a login token's user, and fresh ID tokens for a
/// refresh token. Every answer is JSON with "uid", "idToken" and "refreshToken".
/// </summary>
public static class BackendRoutes
{
    public static void Map(WebApplication app, AccountStore store)
    {
        var group = app.MapGroup("/backend");
        group.MapPost("/signup", async (HttpRequest request) =>
            await RequestRules.Body(request) is null ? ErrorCode.Refuse(ErrorCode.BadRequest) : Session(store, store.CreateAccount().UserId));
        group.MapPost("/custom", async (HttpRequest request) =>
        {
            if (await RequestRules.Body(request, "token") is not { } body || !body.TryGetValue("token", out var token))
            {
                return ErrorCode.Refuse(ErrorCode.BadRequest);
            }
            return store.Check(token, TokenPurpose.Login) is { } user ? Session(store, user) : ErrorCode.Refuse(ErrorCode.InvalidToken);
        });
        group.MapPost("/token", async (HttpRequest request) =>
        {
            if (await RequestRules.Body(request, "refreshToken") is not { } body || !body.TryGetValue("refreshToken", out var refresh))
            {
                return ErrorCode.Refuse(ErrorCode.BadRequest);
            }
            return store.Check(refresh, TokenPurpose.Refresh) is { } user
                ? Answer(user, store.Issue(TokenPurpose.Id, user, TokenLifetimes.Id, once: false), refresh)
                : ErrorCode.Refuse(ErrorCode.InvalidToken);
        });
    }

    private static IResult Session(AccountStore store, string user) =>
        Answer(user, store.Issue(TokenPurpose.Id, user, TokenLifetimes.Id, once: false),
            store.Issue(TokenPurpose.Refresh, user, TokenLifetimes.Refresh, once: false));

    private static IResult Answer(string user, string idToken, string refreshToken)
    {
        using var buffer = new MemoryStream();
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
