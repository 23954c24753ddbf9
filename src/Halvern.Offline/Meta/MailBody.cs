using Halvern.Offline.Document;

namespace Halvern.Offline.Meta;

/// <summary>The bodies of the mails the library writes, as JSON written by a writer (so every text is escaped).</summary>
public static class MailBody
{
    /// <summary>A "BasicText" mail's body: the id of its text in the "mails" table.</summary>
    public static string Message(string textId) => JsonText.Write(w =>
    {
        w.WriteStartObject();
        w.WriteString("msg", textId);
        w.WriteEndObject();
    });

    /// <summary>A "SeasonReward" mail's body: the season's best medals and the medals after its reset.</summary>
    public static string SeasonReward(uint maxMedals, uint medals) => JsonText.Write(w =>
    {
        w.WriteStartObject();
        w.WriteNumber("maxmedals", maxMedals);
        w.WriteNumber("medals", medals);
        w.WriteEndObject();
    });

    /// <summary>A "PlayerUpdate" mail's body: one resource gained (2: gems).</summary>
    public static string Gained(uint amount, int resource) => JsonText.Write(w =>
    {
        w.WriteStartArray();
        w.WriteStartObject();
        w.WriteNumber("val", amount);
        w.WriteNumber("res", resource);
        w.WriteEndObject();
        w.WriteEndArray();
    });
}
