/*
 * Turns JSON templates into SoundEvent and MusicObject instances, stopping at the first fault
 * instead of returning a partial result. Both readers take the same path: match the builder name,
 * refuse unknown properties, then read the values through typed helpers whose fallbacks stand in
 * only for absent properties. Clip names pass through the caller's delegate, and a location text
 * is handed down so that messages can say where the fault lies. The static tables are only read
 * here, so calls share no changing state.
 */
using System.Globalization;
using System.Text.Json;
using Engine.Assets;
using Engine.Audio;

namespace Kestrune.Audio;

/// <summary>
/// Builds the sound assets from the templates the content builder writes: "soundEvent" (cues with clips, track,
/// volume, delay, loop, random choice and cooldown bounds) and "musicObject" (clip, track, volume). Clips are names the
/// caller resolves (in the template's own archive). Every fault names the template and the property.
/// </summary>
public static class AudioTemplates
{
    public const string SoundEventBuilder = "soundEvent";
    public const string MusicObjectBuilder = "musicObject";

    /// <summary>
    /// These sets decide what CheckFields lets through, so a newly read property must be added here
    /// too or its templates are refused. Matching is case-sensitive: "Cues" is unknown.
    /// </summary>
    private static readonly HashSet<string> SoundEventFields = new(StringComparer.Ordinal) { "builder", "cues" };
    private static readonly HashSet<string> CueFields = new(StringComparer.Ordinal)
        { "clips", "track", "volume", "delay", "loop", "randomize", "cooldownMin", "cooldownMax" };
    private static readonly HashSet<string> MusicFields = new(StringComparer.Ordinal) { "builder", "clip", "track", "volume", "loop" };

    /// <exception cref="FormatException">The template is not a well-formed sound event, or a clip cannot be found.</exception>
    public static SoundEvent ReadSoundEvent(TemplateAsset template, Func<string, AudioClip?> clipOf)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(clipOf);
        var where = $"template '{template.Name}'";
        // Checked before the properties, so a template of another kind is reported as such and not
        // as one with an unknown property.
        Require(template, SoundEventBuilder);
        CheckFields(template.Properties, SoundEventFields, where);
        // A missing "cues" fails, but an empty array passes and gives an event without cues.
        if (!template.TryGetProperty("cues", out var cues) || cues.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException($"{where}: \"cues\" must be an array of cues");
        }
        var result = new List<SoundCue>();
        var index = 0;
        foreach (var element in cues.EnumerateArray())
        {
            // The index counts from zero, so a fault in the second cue reads cues[1].
            var at = $"{where}: cues[{index.ToString(CultureInfo.InvariantCulture)}]";
            if (element.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"{at} must be an object");
            }
            CheckFields(element, CueFields, at);
            // An empty cue object is valid: volume 1, no delay, no loop, random choice on, both
            // cooldown bounds 0 and no clips.
            var cue = new SoundCue
            {
                track = Text(element, "track", "", at),
                _volume = Number(element, "volume", 1f, 0f, 1f, at),
                _delay = Number(element, "delay", 0f, 0f, 60f, at),
                _loop = Flag(element, "loop", false, at),
                _randomize = Flag(element, "randomize", true, at),
                _cooldownMin = Number(element, "cooldownMin", 0f, 0f, 3600f, at),
                _cooldownMax = Number(element, "cooldownMax", 0f, 0f, 3600f, at),
            };
            // Equal bounds pass. An absent maximum counts as 0, so a cue giving only
            // "cooldownMin": 2 fails here, since 0 is below 2.
            if (cue._cooldownMax < cue._cooldownMin)
            {
                throw new FormatException($"{at}: \"cooldownMax\" {cue._cooldownMax.ToString(CultureInfo.InvariantCulture)} is below \"cooldownMin\" {cue._cooldownMin.ToString(CultureInfo.InvariantCulture)}");
            }
            var clips = new List<AudioClip>();
            if (element.TryGetProperty("clips", out var names))
            {
                if (names.ValueKind != JsonValueKind.Array)
                {
                    throw new FormatException($"{at}: \"clips\" must be an array of clip names");
                }
                foreach (var name in names.EnumerateArray())
                {
                    // The kind is tested first because GetString throws InvalidOperationException
                    // on a number or an object.
                    if (name.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(name.GetString()))
                    {
                        throw new FormatException($"{at}: \"clips\" holds {name.GetRawText()}, expected a clip name");
                    }
                    // Clips keep the order of the template, and a name listed twice is resolved
                    // and added twice.
                    clips.Add(Resolve(clipOf, name.GetString()!, at));
                }
            }
            cue.soundClips = [.. clips];
            result.Add(cue);
            index++;
        }
        return new SoundEvent { name = template.Name, cues = [.. result] };
    }

    /// <exception cref="FormatException">The template is not a well-formed music object, or its clip cannot be found.</exception>
    public static MusicObject ReadMusicObject(TemplateAsset template, Func<string, AudioClip?> clipOf)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(clipOf);
        var where = $"template '{template.Name}'";
        Require(template, MusicObjectBuilder);
        CheckFields(template.Properties, MusicFields, where);
        // The empty fallback makes a missing "clip" and an explicit "" end in the same error.
        var clipName = Text(template.Properties, "clip", "", where);
        if (clipName.Length == 0)
        {
            throw new FormatException($"{where}: \"clip\" must name the piece's clip");
        }
        // Only the type is checked: a "loop" that is not a boolean fails, while a valid value is
        // dropped and does not reach the music object.
        _ = Flag(template.Properties, "loop", false, where);
        return new MusicObject
        {
            name = template.Name,
            clip = Resolve(clipOf, clipName, where),
            track = Text(template.Properties, "track", "", where),
            volume = Number(template.Properties, "volume", 1f, 0f, 1f, where),
        };
    }

    private static void Require(TemplateAsset template, string builder)
    {
        if (!string.Equals(template.Builder, builder, StringComparison.Ordinal))
        {
            throw new FormatException($"template '{template.Name}': built by '{template.Builder}', not '{builder}'");
        }
    }

    /// <summary>
    /// Turns the listed lookup failures and a null answer into FormatException, keeping a caught
    /// exception as the inner one. Other exceptions from the delegate reach the caller unchanged.
    /// </summary>
    private static AudioClip Resolve(Func<string, AudioClip?> clipOf, string name, string at)
    {
        AudioClip? clip;
        try
        {
            clip = clipOf(name);
        }
        catch (Exception e) when (e is KeyNotFoundException or FormatException or InvalidDataException or InvalidCastException)
        {
            throw new FormatException($"{at}: clip '{name}' cannot be loaded: {e.Message}", e);
        }
        return clip ?? throw new FormatException($"{at}: clip '{name}' does not exist");
    }

    /// <summary>
    /// The element must be a JSON object, as EnumerateObject throws InvalidOperationException
    /// otherwise; cues are tested for that beforehand.
    /// </summary>
    private static void CheckFields(JsonElement element, HashSet<string> known, string at)
    {
        foreach (var property in element.EnumerateObject())
        {
            if (!known.Contains(property.Name))
            {
                throw new FormatException($"{at}: unknown property \"{property.Name}\"");
            }
        }
    }

    /// <summary>
    /// An explicit null is not an absence: "track": null throws, while leaving "track" out gives
    /// the fallback.
    /// </summary>
    private static string Text(JsonElement element, string name, string fallback, string at)
    {
        if (!element.TryGetProperty(name, out var value))
        {
            return fallback;
        }
        return value.ValueKind == JsonValueKind.String ? value.GetString()! : throw new FormatException($"{at}: \"{name}\" must be a text");
    }

    /// <summary>
    /// Nothing is converted: 1 and "true" are refused.
    /// </summary>
    private static bool Flag(JsonElement element, string name, bool fallback, string at)
    {
        if (!element.TryGetProperty(name, out var value))
        {
            return fallback;
        }
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException($"{at}: \"{name}\" must be true or false"),
        };
    }

    /// <summary>
    /// Both bounds are inclusive, so a volume of 1 passes and 1.5 is refused rather than clamped.
    /// The fallback is returned without a range check.
    /// </summary>
    private static float Number(JsonElement element, string name, float fallback, float min, float max, string at)
    {
        if (!element.TryGetProperty(name, out var value))
        {
            return fallback;
        }
        // The kind test must come first, since TryGetSingle throws on anything but a number. A
        // value too large for a float, such as 1e39, is refused too.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out var number) || !float.IsFinite(number) || number < min || number > max)
        {
            throw new FormatException(
                $"{at}: \"{name}\" is {value.GetRawText()}, expected a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        }
        return number;
    }
}
