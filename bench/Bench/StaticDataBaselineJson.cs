using System.Text.Json.Serialization;

// The serializer's generated readers format their own messages; the banned-API list is for code we write.
[assembly: System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Scope = "type", Target = "~T:Bench.StaticDataBaselineJson")]

namespace Bench;

/// <summary>The source-generated reader of <see cref="StaticDataFileShape"/>.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(StaticDataFileShape.File))]
internal sealed partial class StaticDataBaselineJson : JsonSerializerContext;
