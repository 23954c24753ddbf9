/*
 * Holds one JSON object tree in memory and answers reads, writes and removals addressed by
 * slash-separated paths. DocumentPath.Split cuts each path into segments; Find, FindInArray and
 * Erase then walk them with TryResolve, which only reads, while Set has its own walk because it
 * also creates missing objects. A successful Set or Erase ends in Raise, which marks the tree
 * dirty and then notifies Changed; Serialize clears that mark. A document starts empty or from
 * Parse, and EnsureDefaults fills the gaps through Find and Set, so its additions are reported
 * like other changes.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Halvern.Offline.Document;

/// <summary>
/// The player document: one JSON tree read by path, found in arrays by member, set and erased. Every change is reported
/// through <see cref="Changed"/> with its full path and new JSON text (empty when erased).
/// </summary>
public sealed class PlayerDocument
{
    /// <summary>The collections that exist from the first login, with their empty values.</summary>
    public static readonly IReadOnlyList<(string Path, string Empty)> Collections = new[]
    {
        ("/game/player/cards", "[]"),
        ("/game/player/mails", "[]"),
        ("/game/player/quests", "[]"),
        ("/game/player/offers", "[{\"entries\":[]},{\"entries\":[]}]"),
        ("/game/player/achievements", "[]"),
    };

    private static readonly JsonSerializerOptions Compact = new() { WriteIndented = false };

    /// <summary>
    /// The reference stays the same for the document's life: Set and Erase refuse "/", so changes
    /// happen inside this object.
    /// </summary>
    private readonly JsonObject root;

    public PlayerDocument()
        : this(new JsonObject())
    {
    }

    private PlayerDocument(JsonObject root)
    {
        this.root = root;
    }

    /// <summary>Raised after every change with the changed path and its new JSON text (empty when erased).</summary>
    public event Action<string, string>? Changed;

    /// <summary>True when the tree changed since <see cref="Serialize"/> last ran.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Reads a saved document; fails with <see cref="FormatException"/> saying what is wrong.</summary>
    public static PlayerDocument Parse(string text, string source)
    {
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(text);
        }
        catch (JsonException failure)
        {
            // LineNumber counts from zero, hence the + 1; the byte position is passed on as it
            // comes, also counted from zero.
            throw new FormatException($"{source}: not valid JSON (line {failure.LineNumber + 1}, byte {failure.BytePositionInLine}): {failure.Message}", failure);
        }
        // The text "null" parses to a null node, which is refused here together with arrays and
        // scalars.
        if (node is not JsonObject obj)
        {
            throw new FormatException($"{source}: the player document must be a JSON object");
        }
        return new PlayerDocument(obj);
    }

    /// <summary>The whole tree as compact JSON; clears <see cref="IsDirty"/>.</summary>
    public string Serialize()
    {
        // The flag drops when the text is made, not when it is stored; a later change sets it
        // again.
        IsDirty = false;
        return root.ToJsonString(Compact);
    }

    /// <summary>Creates the first-login paths that are missing: the collections empty, the season 1 ending at <paramref name="seasonEndMs"/>.</summary>
    public void EnsureDefaults(long seasonEndMs)
    {
        foreach (var (path, empty) in Collections)
        {
            // Find returns the text "null" for a stored JSON null, so such a member counts as
            // present and is kept. Only absent paths are filled, which leaves saved values alone.
            if (Find(path) is null)
            {
                Set(path, empty, out _);
            }
        }
        if (Find("/game/player/season") is null)
        {
            Set("/game/player/season", "1", out _);
        }
        if (Find("/game/player/seasonEnd") is null)
        {
            Set("/game/player/seasonEnd", seasonEndMs.ToString(CultureInfo.InvariantCulture), out _);
        }
    }

    /// <summary>The JSON text at <paramref name="path"/>, or null when nothing is there.</summary>
    public string? Find(string? path)
    {
        var segments = DocumentPath.Split(path, out _);
        // For "/" there are no segments, the walk takes no step and the text of the whole tree is
        // returned.
        if (segments is null || !TryResolve(segments, segments.Length, out var node))
        {
            return null;
        }
        return Text(node);
    }

    /// <summary>The element of the array at <paramref name="path"/> whose "name" (or "id") equals <paramref name="member"/>.</summary>
    public string? FindInArray(string? path, string? member)
    {
        var segments = DocumentPath.Split(path, out _);
        if (member is null || segments is null || !TryResolve(segments, segments.Length, out var node) || node is not JsonArray array)
        {
            return null;
        }
        var index = IndexOfMember(array, member);
        return index < 0 ? null : Text(array[index]);
    }

    /// <summary>Sets the JSON text <paramref name="json"/> at <paramref name="path"/>, creating missing objects on the way.</summary>
    /// <returns>False (with <paramref name="problem"/>) when the path or the JSON is malformed or the place cannot hold a value.</returns>
    public bool Set(string? path, string? json, out bool alreadyExists, out string? problem)
    {
        alreadyExists = false;
        var segments = DocumentPath.Split(path, out problem);
        if (segments is null)
        {
            return false;
        }
        if (segments.Length == 0)
        {
            problem = "the document root cannot be replaced";
            return false;
        }
        JsonNode? value;
        try
        {
            // Parsing comes before the walk, so malformed JSON is refused before the tree is
            // touched. A null argument becomes empty text, which is not valid JSON either; the
            // text "null" is what stores a JSON null.
            value = JsonNode.Parse(json ?? string.Empty);
        }
        catch (JsonException failure)
        {
            problem = $"value for \"{path}\" is not valid JSON (byte {failure.BytePositionInLine}): {failure.Message}";
            return false;
        }
        var last = segments.Length - 1;
        // The walk must stop at the container of the last item. "/game/player/season" has three
        // segments and stops after two, at player; "/game/player/cards/-/ann" has five and stops
        // after three, at the cards array, because "-" and "ann" together form the key.
        var memberKey = segments.Length >= 2 && segments[^2] == "-";
        var parentDepth = memberKey ? last - 1 : last;
        var parent = root as JsonNode;
        for (var i = 0; i < parentDepth; i++)
        {
            var segment = segments[i];
            if (segment == "-")
            {
                // Split refuses a path ending in "-", so the next segment exists. Unlike object
                // members, array elements are not created on the way.
                var at = parent is JsonArray array ? IndexOfMember(array, segments[i + 1]) : -1;
                if (at < 0)
                {
                    problem = $"\"{path}\": no element \"{segments[i + 1]}\" at segment {i + 1}";
                    return false;
                }
                parent = ((JsonArray)parent!)[at];
                // Steps over the name that was just used with its "-".
                i++;
                continue;
            }
            if (parent is JsonObject obj)
            {
                // A missing member and one holding JSON null both become a new object. An existing
                // scalar is kept, and the next step or the switch then refuses the path.
                if (!obj.TryGetPropertyValue(segment, out var child) || child is null)
                {
                    child = new JsonObject();
                    obj[segment] = child;
                }
                parent = child;
            }
            else if (parent is JsonArray arr && TryIndex(segment, out var index) && index < arr.Count)
            {
                parent = arr[index];
            }
            else
            {
                problem = $"\"{path}\": segment {i + 1} (\"{segment}\") does not name a member or element";
                return false;
            }
        }
        var key = segments[last];
        switch (parent)
        {
            // The value replaces the first match or is appended. Its own "name" or "id" is not
            // compared with the key, so a later lookup finds it only if it carries that name.
            case JsonArray array when memberKey:
                {
                    var at = IndexOfMember(array, key);
                    alreadyExists = at >= 0;
                    if (alreadyExists)
                    {
                        array[at] = value;
                    }
                    else
                    {
                        array.Add(value);
                    }
                    break;
                }
            // An index equal to the count appends: with two elements, 0 and 1 replace, 2 appends,
            // and 3 falls to the default case.
            case JsonArray array when TryIndex(key, out var index) && index <= array.Count:
                alreadyExists = index < array.Count;
                if (alreadyExists)
                {
                    array[index] = value;
                }
                else
                {
                    array.Add(value);
                }
                break;
            case JsonObject obj when !memberKey:
                alreadyExists = obj.ContainsKey(key);
                obj[key] = value;
                break;
            default:
                problem = $"\"{path}\": the last segment (\"{key}\") does not name a member or element";
                return false;
        }
        // Runs after the tree has changed, so a handler that reads the path sees the new value. A
        // stored JSON null is reported as "null", which keeps it distinct from the empty text of
        // an erasure.
        Raise(path!, Text(value));
        return true;
    }

    /// <inheritdoc cref="Set(string?, string?, out bool, out string?)"/>
    public bool Set(string? path, string? json, out bool alreadyExists) => Set(path, json, out alreadyExists, out _);

    /// <summary>Removes what is at <paramref name="path"/>; false when nothing is there.</summary>
    public bool Erase(string? path)
    {
        var segments = DocumentPath.Split(path, out _);
        if (segments is null || segments.Length == 0)
        {
            return false;
        }
        var memberKey = segments.Length >= 2 && segments[^2] == "-";
        // Same split as in Set: a "-" and its name count as one key, so the parent lies two
        // segments up instead of one.
        var parentDepth = memberKey ? segments.Length - 2 : segments.Length - 1;
        if (!TryResolve(segments, parentDepth, out var parent))
        {
            return false;
        }
        var key = segments[^1];
        switch (parent)
        {
            case JsonObject obj when !memberKey:
                if (!obj.Remove(key))
                {
                    return false;
                }
                break;
            case JsonArray array:
                {
                    var at = memberKey ? IndexOfMember(array, key) : TryIndex(key, out var i) && i < array.Count ? i : -1;
                    if (at < 0)
                    {
                        return false;
                    }
                    // Later elements move down by one, so index paths to them now name their
                    // neighbours; paths by name still hold.
                    array.RemoveAt(at);
                    break;
                }
            default:
                return false;
        }
        Raise(path!, string.Empty);
        return true;
    }

    /// <summary>
    /// The flag is set before the handlers run, so a handler that calls Serialize leaves the
    /// document clean. The path is passed on as the caller wrote it, by index or by name.
    /// </summary>
    private void Raise(string path, string value)
    {
        IsDirty = true;
        Changed?.Invoke(path, value);
    }

    /// <summary>
    /// Follows the first depth segments from the root without changing anything. True with a null
    /// node means a JSON null is stored there; after false, the node must not be used.
    /// </summary>
    private bool TryResolve(string[] segments, int depth, out JsonNode? node)
    {
        node = root;
        for (var i = 0; i < depth; i++)
        {
            var segment = segments[i];
            if (segment == "-")
            {
                // The name after "-" has to lie within depth too, since Erase passes a depth
                // shorter than the path.
                if (i + 1 >= depth || node is not JsonArray array)
                {
                    return false;
                }
                var at = IndexOfMember(array, segments[i + 1]);
                if (at < 0)
                {
                    return false;
                }
                node = array[at];
                i++;
            }
            else if (node is JsonObject obj)
            {
                if (!obj.TryGetPropertyValue(segment, out node))
                {
                    return false;
                }
            }
            else if (node is JsonArray arr && TryIndex(segment, out var index) && index < arr.Count)
            {
                node = arr[index];
            }
            else
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The first match wins, and "name" and "id" are tried on each element in turn: in
    /// [{"id":7},{"name":"7"}] the member "7" gives 0. Elements that are not objects are skipped
    /// but still count in the index.
    /// </summary>
    private static int IndexOfMember(JsonArray array, string member)
    {
        for (var i = 0; i < array.Count; i++)
        {
            if (array[i] is not JsonObject element)
            {
                continue;
            }
            if (Matches(element, "name", member) || Matches(element, "id", member))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// Strings compare exactly, including case; numbers compare by their JSON text, so 7 matches
    /// "7". Booleans, nulls, objects and arrays do not match.
    /// </summary>
    private static bool Matches(JsonObject element, string key, string member)
    {
        if (!element.TryGetPropertyValue(key, out var value) || value is not JsonValue scalar)
        {
            return false;
        }
        return scalar.GetValueKind() switch
        {
            JsonValueKind.String => scalar.GetValue<string>() == member,
            JsonValueKind.Number => scalar.ToJsonString() == member,
            _ => false,
        };
    }

    /// <summary>
    /// NumberStyles.None accepts digits only, so signs, blanks and values beyond int fail. The
    /// index is therefore never negative, and callers check just the upper bound.
    /// </summary>
    private static bool TryIndex(string segment, out int index) =>
        int.TryParse(segment, NumberStyles.None, CultureInfo.InvariantCulture, out index);

    /// <summary>
    /// JsonNode represents a JSON null as a null reference, which has no ToJsonString to call.
    /// </summary>
    private static string Text(JsonNode? node) => node is null ? "null" : node.ToJsonString(Compact);
}
