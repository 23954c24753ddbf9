namespace Halvern.Offline.Requests;

/// <summary>A named request from the library to the client, delivered inside a later AppTrigger once <see cref="Delay"/> has passed.</summary>
public sealed record InboundRequest(string Name, string? Json, TimeSpan Delay = default);
