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
    private static readonly JsonSerializerOptions Options = new() { WriteIndented = false };

    public static void Write(PlayerState state, PlayerDocument document)
    {
        Set(document, "/game/player/cards", state.Cards.Select((c, i) => new { slot = i, entity = c.Entity, level = c.Level, amount = c.Amount, isNew = c.IsNew }));
        Set(document, "/game/player/mails", state.Mails.Select(m => new { type = m.Type, body = m.Body }));
        SetText(document, "/game/player/season", state.Season.ToString(CultureInfo.InvariantCulture));
        SetText(document, "/game/player/seasonEnd", state.SeasonEndMs.ToString(CultureInfo.InvariantCulture));
        Set(document, "/game/player/quests", state.Quests.Select(l => new
        {
            id = l.Id,
            conditional = l.Conditional.Select(Quest),
            linear = new { quests = l.Linear.Select(Quest) },
            next = new { epoch_time = l.NextSeconds },
        }));
        if (document.Find("/game/player/offers") is not { } offers || !offers.StartsWith('['))
        {
            document.Set("/game/player/offers", "[{\"entries\":[]},{\"entries\":[]}]", out _);
        }
        Set(document, "/game/player/offers/0", new
        {
            entries = state.CardOffers.Select(o => new { bought = o.Bought, entity = o.Entity, guid = o.Guid }),
            league = state.CardOffersLeague,
            nextupdate = new { epoch_time = state.CardOffersNextSeconds },
        });
        Set(document, "/game/player/offers/1", new
        {
            entries = state.SpecialOffers.Select(o => new { league = o.League, time = new { epoch_time = o.StartSeconds }, entity = o.Entity, guid = o.Guid }),
        });
        Set(document, "/game/player/achievements", state.Achievements.Select(a => new { name = a.Name, progress = a.Progress }));
    }

    private static object Quest(QuestState q) => new
    {
        guid = q.Guid,
        id = q.Id,
        progress = q.Progress,
        rewardid = q.RewardId,
        rewardcount = q.RewardCount,
        time = new { epoch_time = q.Time },
    };

    private static void Set<T>(PlayerDocument document, string path, T value)
    {
        var node = JsonSerializer.SerializeToNode(value, Options);
        SetText(document, path, node is null ? "null" : node.ToJsonString(Options));
    }

    private static void SetText(PlayerDocument document, string path, string text)
    {
        var current = document.Find(path);
        if (current is not null && Same(current, text))
        {
            return;
        }
        document.Set(path, text, out _);
    }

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
