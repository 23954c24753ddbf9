using System.Text.Json.Serialization;

// The generated code formats its own error texts.
[assembly: System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Scope = "type", Target = "~T:Halvern.Manager.PlayerPrefsJson")]

namespace Halvern.Manager;

/// <summary>
/// The preferences file's reader and writer, generated at build time: the file is read on every start, where building
/// the same metadata by reflection cost tens of milliseconds. The file's numbers go through their own converters.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false,
    Converters = [typeof(PrefsJsonNumbers.DoubleConverter), typeof(PrefsJsonNumbers.FloatConverter)])]
[JsonSerializable(typeof(PlayerPrefsManager.Preferences))]
internal sealed partial class PlayerPrefsJson : JsonSerializerContext;
