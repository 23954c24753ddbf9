namespace LoginServer;

/// <summary>
/// The player-profile service: GET with the query keys "name" and "version" (each once, nothing else) answers the
/// named player's profile document, 404 "ID_NOT_FOUND" for a name it does not know, 400 for any other query.
/// </summary>
public static class ProfileRoutes
{
    /// <summary>The route beside the login routes, on the server's own port.</summary>
    public const string Path = "/game-profiles/getplayerprofile";

    /// <summary>The route of the service's own port.</summary>
    public const string OwnPortPath = "/getplayerprofile";

    public static void Map(WebApplication app, string path, IPlayerProfiles? profiles) =>
        app.MapGet(path, (HttpRequest request) => GetPlayerProfile(request, profiles));

    private static IResult GetPlayerProfile(HttpRequest request, IPlayerProfiles? profiles)
    {
        if (RequestRules.Query(request, 2, "name", "version") is not { } query || !RequestRules.IsName(query["name"]))
        {
            return ErrorCode.Refuse(ErrorCode.BadRequest);
        }
        return profiles?.Find(query["name"]) is { } document
            ? Results.Text(document, "application/json")
            : ErrorCode.Refuse(ErrorCode.IdNotFound);
    }
}
