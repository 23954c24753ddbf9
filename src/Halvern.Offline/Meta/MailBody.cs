using System.Text.Json;

namespace Halvern.Offline.Meta;

/// <summary>The bodies of the mails the library writes, as JSON with their texts escaped.</summary>
public static class MailBody
{
    /// <summary>A "BasicText" mail's body: the id of its text in the "mails" table.</summary>
    public static string Message(string textId) => JsonSerializer.Serialize(new MessageBody(textId));

    private sealed record MessageBody(string msg);
}
