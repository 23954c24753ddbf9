using System.Text.Json.Serialization;

// The generated code formats its own error texts.
[assembly: System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Scope = "type", Target = "~T:Halvern.Account.PlayerProfilJson")]

namespace Halvern.Account;

/// <summary>The login server's profile answer, read at every login: its reader is generated at build time.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(PlayerProfil))]
internal sealed partial class PlayerProfilJson : JsonSerializerContext;
