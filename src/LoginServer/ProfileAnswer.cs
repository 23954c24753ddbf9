/*
 * Builds the profile JSON from the account record and the facts found under its user id. When
 * there is no directory or it finds nothing, the name is written empty and medals and level as 0,
 * so the answer keeps the same set of properties either way.
 */
using System.Text.Json;

namespace LoginServer;

/// <summary>The JSON body of a profile answer: the account, its links and what the player's save tells.</summary>
public static class ProfileAnswer
{
    public static IResult Of(AccountRecord account, IProfileDirectory? profiles)
    {
        var facts = profiles?.Find(account.UserId);
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it; reading the buffer inside this block could return
        // truncated JSON.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("id", account.Id);
            writer.WriteString("name", facts?.Name ?? string.Empty);
            writer.WriteNumber("medals", facts?.Medals ?? 0);
            writer.WriteNumber("level", facts?.Level ?? 0);
            writer.WriteString("facebookId", account.FacebookId);
            writer.WriteString("gamecenterId", account.GamecenterId);
            writer.WriteString("gpgsId", account.GpgsId);
            writer.WriteNumber("playtime", 0);
            writer.WriteEndObject();
        }
        return Results.Bytes(buffer.ToArray(), "application/json");
    }
}
