/*
 * Turns JSON text into a ready AudioMixer, or throws a FormatException that says where the text is
 * wrong. Read works through groups, then exposed parameters, then snapshots; this order matters
 * because the later two look up their paths among the groups already added. A section that is
 * absent is skipped. Each step passes down a "$"-style location, which Fail puts into the message.
 */
using System.Text.Json;

namespace Engine.Audio;

/// <summary>
/// Reads a mixer from JSON: <c>{"name", "groups": [{"name", "parent"?}], "exposed": {"parameter": "group path"},
/// "snapshots": [{"name", "volumes": {"group path": dB}}]}</c>. Groups sit under "Master" unless a parent path
/// ("Master/SFX") is given; group paths in "exposed" and "volumes" may leave out "Master/". Faults name the source and the place.
/// </summary>
public static class AudioMixerData
{
    public static AudioMixer Read(string json, string source)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            // The exception's LineNumber counts from zero, so one is added; an unknown line is
            // reported as 1.
            throw new FormatException($"{source}: not valid JSON at line {(e.LineNumber ?? 0) + 1}: {e.Message}", e);
        }
        // The elements read below are views into the document, so it must stay open until the last
        // one is read. The mixer keeps only strings and floats, so it can outlive it.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Fail(source, "$", "expected an object");
            }
            // A missing or null name falls back to the source's file name: "audio/main.json" gives
            // "main".
            var mixer = new AudioMixer(Text(root, "name", source, "$") ?? Path.GetFileNameWithoutExtension(source));
            if (root.TryGetProperty("groups", out var groups))
            {
                int i = 0;
                foreach (var g in Items(groups, source, "$.groups"))
                {
                    var at = $"$.groups[{i++}]";
                    var name = Text(g, "name", source, at) ?? throw Fail(source, at, "a group needs a 'name'");
                    var parentPath = Text(g, "parent", source, at);
                    var parent = parentPath is null ? mixer.master : Find(mixer, parentPath) ?? throw Fail(source, at + ".parent", $"no group '{parentPath}' (groups must follow their parent)");
                    try
                    {
                        mixer.AddGroup(name, parent);
                    }
                    catch (ArgumentException e)
                    {
                        // ArgumentException appends " (Parameter 'groupName')" to its message; the
                        // split drops that tail.
                        throw Fail(source, at, e.Message.Split(" (Parameter", 2)[0]);
                    }
                }
            }
            if (root.TryGetProperty("exposed", out var exposed))
            {
                foreach (var p in Members(exposed, source, "$.exposed"))
                {
                    var path = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw Fail(source, $"$.exposed.{p.Name}", "expected a group path");
                    mixer.ExposeVolume(p.Name, Find(mixer, path) ?? throw Fail(source, $"$.exposed.{p.Name}", $"no group '{path}'"));
                }
            }
            if (root.TryGetProperty("snapshots", out var snapshots))
            {
                int i = 0;
                foreach (var s in Items(snapshots, source, "$.snapshots"))
                {
                    var at = $"$.snapshots[{i++}]";
                    var name = Text(s, "name", source, at) ?? throw Fail(source, at, "a snapshot needs a 'name'");
                    // The mixer's constructor already adds a snapshot named "Snapshot", so an
                    // entry of that name fills it. Repeated names merge in the same way, the later
                    // volume winning for each group.
                    var snap = mixer.FindSnapshot(name) ?? mixer.AddSnapshot(name);
                    if (s.TryGetProperty("volumes", out var volumes))
                    {
                        foreach (var v in Members(volumes, source, at + ".volumes"))
                        {
                            var group = Find(mixer, v.Name) ?? throw Fail(source, $"{at}.volumes.{v.Name}", $"no group '{v.Name}'");
                            // The kind is tested first because TryGetSingle throws on anything but
                            // a number. A huge number such as 1e999 can parse as infinity, which
                            // IsFinite rejects.
                            if (v.Value.ValueKind != JsonValueKind.Number || !v.Value.TryGetSingle(out float db) || !float.IsFinite(db))
                            {
                                throw Fail(source, $"{at}.volumes.{v.Name}", "expected a volume in dB");
                            }
                            snap.SetVolume(group, db);
                        }
                    }
                }
            }
            // No transition has been started, so groups stand at 0 dB until a snapshot is applied.
            return mixer;
        }
    }

    private static AudioMixerGroup? Find(AudioMixer mixer, string path)
    {
        // "SFX/UI" becomes "Master/SFX/UI". The slash in the prefix test lets "MasterBus" become
        // "Master/MasterBus". Matching is case-sensitive.
        var full = path == "Master" || path.StartsWith("Master/", StringComparison.Ordinal) ? path : "Master/" + path;
        return mixer.Groups.FirstOrDefault(g => g.path == full);
    }

    private static FormatException Fail(string source, string at, string message) => new($"{source}: {at}: {message}");

    /// <summary>
    /// Null means the property is absent or JSON null, leaving the caller to choose a default or
    /// fail; any other non-string is a fault.
    /// </summary>
    private static string? Text(JsonElement e, string name, string source, string at)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Fail(source, at, "expected an object");
        }
        if (!e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Fail(source, $"{at}.{name}", "expected a text");
    }

    /// <summary>
    /// Not an iterator method, so a wrong kind throws at the call, before the loop begins.
    /// </summary>
    private static IEnumerable<JsonElement> Items(JsonElement e, string source, string at) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw Fail(source, at, "expected an array");

    private static IEnumerable<JsonProperty> Members(JsonElement e, string source, string at) =>
        e.ValueKind == JsonValueKind.Object ? e.EnumerateObject() : throw Fail(source, at, "expected an object");
}
