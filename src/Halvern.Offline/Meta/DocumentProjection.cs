/*
 * Copies a PlayerState into the JSON player document path by path, comparing with the text already
 * held there. Write runs the sections in turn, and nothing is remembered between calls: the
 * document's own text is the record of what was written before. Cards, quests and achievements try
 * a narrow write at the path of one item and fall back to the whole section when its shape no
 * longer matches. Mails, season values and offers go through Set or SetText, which skip equal
 * JSON.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Halvern.Offline.Document;
using Halvern.Offline.State;

namespace Halvern.Offline.Meta;

/// <summary>
/// Writes the player state into the player document's paths, setting only the paths whose text changed, so listeners
/// hear of real changes only.
/// </summary>
public static class DocumentProjection
{
    /// <summary>
    /// Shared options keep the texts compact and alike, which matters in WriteCards, where a card
    /// is compared as text.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new() { WriteIndented = false };

    public static void Write(PlayerState state, PlayerDocument document)
    {
        WriteCards(state, document);
        // MailBody and Array here are the private methods below, not the MailBody class of this
        // namespace or System.Array. The mails are one unit: a single mail added or removed
        // rewrites the list.
        Set(document, "/game/player/mails", Array(state.Mails.Select(m => new JsonObject { ["type"] = m.Type, ["body"] = MailBody(m.Body) })));
        // The invariant culture keeps the number's text the same under any regional setting.
        SetText(document, "/game/player/season", state.Season.ToString(CultureInfo.InvariantCulture));
        SetText(document, "/game/player/seasonEnd", state.SeasonEndMs.ToString(CultureInfo.InvariantCulture));
        WriteQuests(state, document);
        // The two writes below address elements 0 and 1, so an array holding both must stand
        // first. An array already there is left alone, so offers that did not change cause no
        // write.
        if (document.Find("/game/player/offers") is not { } offers || !offers.StartsWith('['))
        {
            document.Set("/game/player/offers", "[{\"entries\":[]},{\"entries\":[]}]", out _);
        }
        // The two elements are compared separately: a changed "bought" flag writes element 0 and
        // leaves the special offers in element 1 untouched.
        Set(document, "/game/player/offers/0", new JsonObject
        {
            ["entries"] = Array(state.CardOffers.Select(o => new JsonObject { ["bought"] = o.Bought, ["entity"] = o.Entity, ["guid"] = o.Guid })),
            ["league"] = state.CardOffersLeague,
            ["nextupdate"] = Epoch(state.CardOffersNextSeconds),
        });
        Set(document, "/game/player/offers/1", new JsonObject
        {
            ["entries"] = Array(state.SpecialOffers.Select(o => new JsonObject { ["league"] = o.League, ["time"] = Epoch(o.StartSeconds), ["entity"] = o.Entity, ["guid"] = o.Guid })),
        });
        WriteAchievements(state, document);
    }

    // A card that changed in place or was added is written at its own slot's path, so an upgrade or a new card is heard
    // as that card's change; a collection that shrank or reordered cards is written whole.
    private static void WriteCards(PlayerState state, PlayerDocument document)
    {
        const string path = "/game/player/cards";
        // "slot" is the index in state.Cards, the same number the decks store to refer to a card.
        var cards = state.Cards.Select(JsonNode (c, i) => new JsonObject { ["slot"] = i, ["entity"] = c.Entity, ["level"] = c.Level, ["amount"] = c.Amount, ["isNew"] = c.IsNew }).ToList();
        JsonArray? before = null;
        try
        {
            before = document.Find(path) is { } current ? JsonNode.Parse(current) as JsonArray : null;
        }
        catch (JsonException)
        {
            before = null;
        }
        // Slot paths work only while each old index still holds the same entity. Old 5, 7 against
        // new 5, 7, 9 passes, and index 2 counts as an addition; against new 5, 9, 7 index 1
        // differs and the list goes out whole. Text that is missing, not JSON or not an array ends
        // here too.
        if (before is null || before.Count > cards.Count
            || cards.Take(before.Count).Select((c, i) => before[i]?["entity"]?.GetValue<ulong>() == c["entity"]!.GetValue<ulong>()).Any(same => !same))
        {
            SetText(document, path, new JsonArray([.. cards]).ToJsonString(Options));
            return;
        }
        // Ascending order puts each added card right behind the last one, so the array grows
        // without gaps.
        for (var i = 0; i < cards.Count; i++)
        {
            var text = cards[i].ToJsonString(Options);
            if (i >= before.Count || before[i]?.ToJsonString(Options) != text)
            {
                document.Set(path + "/" + i.ToString(CultureInfo.InvariantCulture), text, out _);
            }
        }
    }

    // A step's progress is written at its own path ("/-/" and its name), so the tutorial hears which step moved.
    private static void WriteAchievements(PlayerState state, PlayerDocument document)
    {
        const string path = "/game/player/achievements";
        var text = Array(state.Achievements.Select(a => new JsonObject { ["name"] = a.Name, ["progress"] = a.Progress })).ToJsonString(Options);
        var current = document.Find(path);
        JsonArray? before = null;
        try
        {
            before = current is null ? null : JsonNode.Parse(current) as JsonArray;
        }
        catch (JsonException)
        {
            before = null;
        }
        // Names must match position by position with equal counts; a step added, removed or moved
        // sends the whole list.
        var sameSteps = before is not null && before.Count == state.Achievements.Count
            && state.Achievements.Select((a, i) => before[i]?["name"]?.GetValue<string>() == a.Name).All(same => same);
        if (!sameSteps)
        {
            SetText(document, path, text);
            return;
        }
        for (var i = 0; i < state.Achievements.Count; i++)
        {
            var step = state.Achievements[i];
            // A missing progress reads as 0. The path uses the step's name, not its index:
            // "FtueComplete" going from 0 to 1 writes 1 at
            // /game/player/achievements/-/FtueComplete/progress.
            if ((before![i]?["progress"]?.GetValue<uint>() ?? 0) != step.Progress)
            {
                document.Set($"{path}/-/{step.Name}/progress", step.Progress.ToString(CultureInfo.InvariantCulture), out _);
            }
        }
    }

    // A change of progress only is written at the quest's own "progress" path, so the quest toasts hear which quest moved.
    private static void WriteQuests(PlayerState state, PlayerDocument document)
    {
        const string path = "/game/player/quests";
        var node = Array(state.Quests.Select(l => new JsonObject
        {
            ["id"] = l.Id,
            ["conditional"] = Array(l.Conditional.Select(Quest)),
            ["linear"] = new JsonObject { ["quests"] = Array(l.Linear.Select(Quest)) },
            ["next"] = Epoch(l.NextSeconds),
        }));
        var current = document.Find(path);
        // True with an empty list means nothing changed, and nothing is written. If the first
        // linear quest of list 1 goes from 3 to 4, only
        // /game/player/quests/1/linear/quests/0/progress is set. A replaced quest or a new "next"
        // time gives false and the section is written whole.
        if (current is not null && ProgressOnly(current, node.ToJsonString(Options), out var moved))
        {
            foreach (var (at, progress) in moved)
            {
                document.Set(path + at + "/progress", progress.ToString(CultureInfo.InvariantCulture), out _);
            }
            return;
        }
        SetText(document, path, node.ToJsonString(Options));
    }

    /// <summary>
    /// Tells whether the two texts differ in nothing but quest progress. On false the list may
    /// already hold quests found before the mismatch, so use it only with true.
    /// </summary>
    private static bool ProgressOnly(string current, string next, out List<(string At, int Progress)> moved)
    {
        moved = new List<(string, int)>();
        JsonNode? a;
        JsonNode? b;
        try
        {
            a = JsonNode.Parse(current);
            b = JsonNode.Parse(next);
        }
        catch (JsonException)
        {
            return false;
        }
        if (a is not JsonArray oldLists || b is not JsonArray newLists || oldLists.Count != newLists.Count)
        {
            return false;
        }
        for (var l = 0; l < newLists.Count; l++)
        {
            // Compare refuses a missing array, so a null list entry never gets past this test; the
            // null-forgiving clones below rely on that.
            if (!Compare(oldLists[l]?["conditional"] as JsonArray, newLists[l]?["conditional"] as JsonArray, $"/{l}/conditional", moved)
                || !Compare(oldLists[l]?["linear"]?["quests"] as JsonArray, newLists[l]?["linear"]?["quests"] as JsonArray, $"/{l}/linear/quests", moved))
            {
                return false;
            }
            // With the quest arrays removed, the list's id and "next" time remain. A difference
            // there cannot be expressed as a progress write, so it forces the whole section.
            var oldRest = oldLists[l]!.DeepClone().AsObject();
            var newRest = newLists[l]!.DeepClone().AsObject();
            oldRest.Remove("conditional");
            oldRest.Remove("linear");
            newRest.Remove("conditional");
            newRest.Remove("linear");
            if (!JsonNode.DeepEquals(oldRest, newRest))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Pairs quests by position and compares them without their progress, so another guid, reward
    /// or time at the same index is a structural change. Moved quests are added under a path
    /// relative to the quests node, such as /0/conditional/2.
    /// </summary>
    private static bool Compare(JsonArray? before, JsonArray? after, string at, List<(string At, int Progress)> moved)
    {
        if (before is null || after is null || before.Count != after.Count)
        {
            return false;
        }
        for (var i = 0; i < after.Count; i++)
        {
            var x = before[i]!.DeepClone().AsObject();
            var y = after[i]!.DeepClone().AsObject();
            // Progress has to be read before it is removed from the copies; a missing one counts
            // as 0.
            var oldProgress = x["progress"]?.GetValue<int>() ?? 0;
            var newProgress = y["progress"]?.GetValue<int>() ?? 0;
            x.Remove("progress");
            y.Remove("progress");
            if (!JsonNode.DeepEquals(x, y))
            {
                return false;
            }
            if (oldProgress != newProgress)
            {
                moved.Add(($"{at}/{i}", newProgress));
            }
        }
        return true;
    }

    /// <summary>
    /// Compare reads "progress" by this name and treats each other member as fixed, so a new member
    /// that changes often would cause whole-section writes.
    /// </summary>
    private static JsonObject Quest(QuestState q) => new()
    {
        ["guid"] = q.Guid,
        ["id"] = q.Id,
        ["progress"] = q.Progress,
        ["rewardid"] = q.RewardId,
        ["rewardcount"] = q.RewardCount,
        ["time"] = Epoch(q.Time),
    };

    /// <summary>
    /// The value is in seconds, unlike "seasonEnd", which is a bare number of milliseconds.
    /// </summary>
    private static JsonObject Epoch(double seconds) => new() { ["epoch_time"] = seconds };

    // The document's texts are built as nodes, not serialized from anonymous objects: the serializer's reflection over
    // those cost the login tens of milliseconds of metadata and compiled accessors.
    private static JsonArray Array(IEnumerable<JsonObject> items) => new([.. items]);

    // The save keeps a mail's body as JSON text; the document carries it as JSON (an object or a list), as the
    // client's mail popups read it. A body that is not JSON goes as the text it is.
    private static JsonNode? MailBody(string body)
    {
        try
        {
            return JsonNode.Parse(body);
        }
        catch (JsonException)
        {
            return JsonValue.Create(body);
        }
    }

    private static void Set(PlayerDocument document, string path, JsonNode value) => SetText(document, path, value.ToJsonString(Options));

    /// <summary>
    /// A path the document does not hold yet is written without a comparison.
    /// </summary>
    private static void SetText(PlayerDocument document, string path, string text)
    {
        var current = document.Find(path);
        if (current is not null && Same(current, text))
        {
            return;
        }
        document.Set(path, text, out _);
    }

    /// <summary>
    /// Equal text is settled without parsing. Otherwise the JSON is compared by structure: spacing
    /// and the order of an object's members do not count, the order in an array does. If either
    /// text is not JSON they count as different, and the write goes ahead.
    /// </summary>
    private static bool Same(string current, string text)
    {
        if (current == text)
        {
            return true;
        }
        try
        {
            return JsonNode.DeepEquals(JsonNode.Parse(current), JsonNode.Parse(text));
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
