/*
 * Holds the codes that the routes send as plain text when they refuse a request, and the one
 * method that pairs each code with its HTTP status.
 */
namespace LoginServer;

/// <summary>The refusals of the server: each an error status with its code as the whole body.</summary>
public static class ErrorCode
{
    public const string BadRequest = "BAD_REQUEST";
    public const string InvalidToken = "INVALID_TOKEN";
    public const string IdNotFound = "ID_NOT_FOUND";
    public const string LinkIdentityAlreadyBound = "LINK_IDENTITY_ALREADY_BOUND";
    public const string Forbidden = "FORBIDDEN";
    public const string UnsupportedMediaType = "UNSUPPORTED_MEDIA_TYPE";
    public const string TooManyRequests = "TOO_MANY_REQUESTS";

    /// <summary>
    /// INVALID_TOKEN gives 401 and ID_NOT_FOUND 404, for example. BAD_REQUEST has no arm and takes
    /// the default 400, as would a new code added without one.
    /// </summary>
    public static IResult Refuse(string code) => Results.Text(code, "text/plain", statusCode: code switch
    {
        InvalidToken => StatusCodes.Status401Unauthorized,
        IdNotFound => StatusCodes.Status404NotFound,
        LinkIdentityAlreadyBound => StatusCodes.Status409Conflict,
        Forbidden => StatusCodes.Status403Forbidden,
        UnsupportedMediaType => StatusCodes.Status415UnsupportedMediaType,
        TooManyRequests => StatusCodes.Status429TooManyRequests,
        _ => StatusCodes.Status400BadRequest,
    });
}
