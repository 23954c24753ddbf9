using System.Text.Json;
using Halvern.Offline.Requests;

namespace Halvern.Offline.Meta;

/// <summary>What one operation answers: the named requests that go to the client once its change is saved.</summary>
public sealed class Outcome
{
    private static readonly JsonSerializerOptions Options = new() { WriteIndented = false };

    public List<InboundRequest> Answers { get; } = new();

    public void Answer(string name, string json) => Answers.Add(new InboundRequest(name, json));

    public void Answer(string name) => Answers.Add(new InboundRequest(name, "{}"));

    /// <summary>An answer whose payload is <paramref name="payload"/> written as JSON.</summary>
    public void AnswerJson<T>(string name, T payload) => Answers.Add(new InboundRequest(name, JsonSerializer.Serialize(payload, Options)));

    /// <summary>An answer whose payload is the node <paramref name="payload"/>, written without the serializer's reflection.</summary>
    public void AnswerNode(string name, System.Text.Json.Nodes.JsonNode payload) => Answers.Add(new InboundRequest(name, payload.ToJsonString(Options)));

    /// <summary>An "ItemsResult" carrying one reward result.</summary>
    public void Items(RewardResultJson result) => AnswerJson("ItemsResult", new[] { result });
}
