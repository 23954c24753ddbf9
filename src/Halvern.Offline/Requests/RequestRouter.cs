using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Halvern.Offline.Requests;

/// <summary>
/// The named requests the library accepts from the client. A known name is accepted (true); its responder, when one is
/// set, may give an answer that is queued for the next AppTrigger. Tests refuse a request with <see cref="FailNext"/>.
/// </summary>
public sealed class RequestRouter
{
    /// <summary>Every request name the client sends.</summary>
    public static readonly IReadOnlyList<string> KnownNames = new[]
    {
        "AppStateChanged", "SetTrackingData", "MarkCardAsOld", "SetPlayerName", "RequestProfile", "DeleteMail",
        "PayRewardConsume", "RequestLeaderBoard", "RequestHallOfFame", "ConsumeQuest", "ShopBuyOffer", "ShopBuyFixed",
        "FtueComplete", "AddCardsToDeck", "RequestTraining", "MatchRPC",
    };

    private readonly HashSet<string> known = new(KnownNames, StringComparer.Ordinal);
    private readonly Dictionary<string, Func<string?, InboundRequest?>> responders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> failures = new(StringComparer.Ordinal);
    /// <summary>How many accepted requests <see cref="Received"/> keeps.</summary>
    public const int ReceivedKept = 256;

    private readonly List<(string Name, string? Json)> received = new();

    /// <summary>The latest accepted requests (at most <see cref="ReceivedKept"/>), oldest first.</summary>
    public IReadOnlyList<(string Name, string? Json)> Received => received;

    /// <summary>Whether the client asked the library to pause ("AppStateChanged" with state "Paused").</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Answers requests named <paramref name="name"/> with what <paramref name="responder"/> returns (null: no answer).</summary>
    public void SetResponder(string name, Func<string?, InboundRequest?> responder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(responder);
        responders[name] = responder;
    }

    /// <summary>Whether a test answers <paramref name="name"/> itself.</summary>
    public bool HasResponder(string name) => responders.ContainsKey(name);

    /// <summary>Refuses the next <paramref name="count"/> requests named <paramref name="name"/> (they answer false).</summary>
    public void FailNext(string name, int count = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        failures[name] = failures.GetValueOrDefault(name) + count;
    }

    /// <summary>Takes one request: false for an unknown name, malformed JSON or a refusal; otherwise the answer, if any.</summary>
    internal bool TryAccept(string? name, string? json, out InboundRequest? answer, out string? problem)
    {
        answer = null;
        problem = null;
        if (name is null || !known.Contains(name))
        {
            problem = $"unknown request \"{name}\"";
            return false;
        }
        if (failures.TryGetValue(name, out var left) && left > 0)
        {
            failures[name] = left - 1;
            problem = $"request \"{name}\" refused";
            return false;
        }
        if (!string.IsNullOrEmpty(json) && !IsValidJson(json, out var failure))
        {
            problem = $"request \"{name}\" carries malformed JSON ({failure})";
            return false;
        }
        if (name == "AppStateChanged" && !string.IsNullOrEmpty(json))
        {
            using var parsed = JsonDocument.Parse(json);
            if (parsed.RootElement.ValueKind == JsonValueKind.Object
                && parsed.RootElement.TryGetProperty("state", out var state) && state.ValueKind == JsonValueKind.String)
            {
                IsPaused = state.GetString() == "Paused";
            }
        }
        if (received.Count == ReceivedKept)
        {
            received.RemoveAt(0);
        }
        received.Add((name, json));
        if (responders.TryGetValue(name, out var responder))
        {
            answer = responder(json);
        }
        return true;
    }

    // Validates without building a tree: requests are checked on every send.
    private static bool IsValidJson(string json, out string? failure)
    {
        failure = null;
        var max = Encoding.UTF8.GetMaxByteCount(json.Length);
        byte[]? rented = null;
        var buffer = max <= 1024 ? stackalloc byte[1024] : (rented = ArrayPool<byte>.Shared.Rent(max));
        try
        {
            var length = Encoding.UTF8.GetBytes(json, buffer);
            var reader = new Utf8JsonReader(buffer[..length]);
            while (reader.Read())
            {
            }
            return true;
        }
        catch (JsonException error)
        {
            failure = $"byte {error.BytePositionInLine}: {error.Message}";
            return false;
        }
        finally
        {
            if (rented is not null)
            {
                ArrayPool<byte>.Shared.Return(rented);
            }
        }
    }
}
