using System.Text.Json.Serialization;

// The generated code formats its own error texts.
[assembly: System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Scope = "type", Target = "~T:Halvern.Offline.State.PlayerStateJson")]

namespace Halvern.Offline.State;

/// <summary>
/// The save's reader and writer, generated at build time: a returning player's login reads the save and fingerprints
/// it, where building the same metadata by reflection cost tens of milliseconds.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = false)]
[JsonSerializable(typeof(PlayerState))]
internal sealed partial class PlayerStateJson : JsonSerializerContext;
