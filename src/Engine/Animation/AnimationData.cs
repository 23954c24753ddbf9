/*
 * Builds clips and controllers by walking a parsed JSON tree and calling the adding methods of the
 * target classes; no state is kept between calls. The public methods parse the text, then pass
 * down the source name and a growing path such as $.layers[0].states[2], which error messages
 * quote. A controller is read in the order its lookups need: parameters first, then layers with
 * their states, then transitions, which find both by name. The helpers at the end check a value's
 * JSON kind before converting it, and a failed check throws a FormatException that abandons the
 * half-built result.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine.Animation;

/// <summary>
/// Reads clips and controllers from JSON. A clip:
/// <c>{"name", "length"?, "loop"?, "tracks": [{"path"?, "component"?, "property", "keys": [[time, value, inTangent?, outTangent?]...]}],
/// "events": [{"time", "function", "string"?, "float"?, "int"?}]}</c>.
/// A controller: <c>{"name", "parameters": [{"name", "type": "trigger|bool|float|int", "default"?}],
/// "layers": [{"name", "weight"?, "defaultState"?, "states": [{"name", "clip"?, "speed"?, "speedParameter"?, "loop"?, "tag"?,
/// "transitions": [...]}], "anyState": [...]}]}</c> with transitions
/// <c>{"to", "hasExitTime"?, "exitTime"?, "duration"?, "fixedDuration"?, "offset"?, "canTransitionToSelf"?,
/// "conditions": [{"parameter", "mode": "if|ifNot|greater|less|equals|notEqual", "threshold"?}]}</c>.
/// Every fault is reported with the source and the place in the document; nothing half-read is returned.
/// </summary>
public static class AnimationData
{
    /// <summary>
    /// Reads a clip; object tracks (<c>"objectTracks": [{"path"?, "component"?, "property", "keys": [[time, "name"]...]}]</c>,
    /// sprites) name their values, which <paramref name="objects"/> resolves.
    /// </summary>
    public static AnimationClip ReadClip(string json, string source, Func<string, object?>? objects = null)
    {
        // The elements are only views into the document, so it has to stay open until the clip is
        // finished.
        using var doc = Parse(json, source);
        return ReadClip(doc.RootElement, source, "$", objects);
    }

    /// <summary>Reads a controller; <paramref name="clips"/> resolves the clip names its states name.</summary>
    public static AnimatorController ReadController(string json, string source, Func<string, AnimationClip?> clips)
    {
        using var doc = Parse(json, source);
        var root = doc.RootElement;
        var at = "$";
        RequireObject(root, source, at);
        var c = new AnimatorController(OptString(root, "name", source, at) ?? "");
        if (root.TryGetProperty("parameters", out var ps))
        {
            // The index exists only to name the place in messages: the third parameter is reported
            // as $.parameters[2].
            int i = 0;
            foreach (var p in Array(ps, source, at + ".parameters"))
            {
                var pat = $"{at}.parameters[{i++}]";
                var name = ReqString(p, "name", source, pat);
                var typeText = ReqString(p, "type", source, pat);
                // Lowercasing makes the match ignore case, so the arms must be written in
                // lowercase; the message still quotes the text as it was given.
                var type = typeText.ToLowerInvariant() switch
                {
                    "trigger" => AnimatorControllerParameterType.Trigger,
                    "bool" => AnimatorControllerParameterType.Bool,
                    "float" => AnimatorControllerParameterType.Float,
                    "int" => AnimatorControllerParameterType.Int,
                    _ => throw Fail(source, pat + ".type", $"unknown parameter type '{typeText}' (trigger, bool, float or int)"),
                };
                var param = Guard(() => c.AddParameter(name, type), source, pat);
                // Calling TryGetProperty here relies on ReqString above having shown that p is an
                // object.
                if (p.TryGetProperty("default", out var d))
                {
                    // A trigger has no case, so a default given for one is skipped without
                    // checking its kind. An int default goes through float and loses its fraction
                    // toward zero: 2.9 becomes 2.
                    switch (type)
                    {
                        case AnimatorControllerParameterType.Bool:
                            param.defaultBool = Bool(d, source, pat + ".default");
                            break;
                        case AnimatorControllerParameterType.Float:
                            param.defaultFloat = Number(d, source, pat + ".default");
                            break;
                        case AnimatorControllerParameterType.Int:
                            param.defaultInt = (int)Number(d, source, pat + ".default");
                            break;
                    }
                }
            }
        }
        // Parameters may be left out but layers may not; an empty array passes and gives a
        // controller without layers.
        if (!root.TryGetProperty("layers", out var layers))
        {
            throw Fail(source, at, "a controller needs 'layers'");
        }
        int li = 0;
        // Transitions wait here until the states exist, because one may lead to a state that comes
        // later in its layer. The stored elements point into the open document, so this list must
        // be used up before the method returns.
        var pending = new List<(AnimatorControllerLayer Layer, AnimatorState? From, JsonElement Transitions, string At)>();
        foreach (var l in Array(layers, source, at + ".layers"))
        {
            var lat = $"{at}.layers[{li++}]";
            // The name is read first, and that read also proves l is an object before the weight
            // is looked up. The weight is 1 when absent.
            var layer = Guard(() => c.AddLayer(ReqString(l, "name", source, lat), l.TryGetProperty("weight", out var w) ? Number(w, source, lat + ".weight") : 1f), source, lat);
            int si = 0;
            foreach (var s in l.TryGetProperty("states", out var states) ? Array(states, source, lat + ".states") : Enumerable.Empty<JsonElement>())
            {
                var sat = $"{lat}.states[{si++}]";
                var name = ReqString(s, "name", source, sat);
                AnimationClip? clip = null;
                // Only a missing or null clip name gives a state without a clip; a name that the
                // resolver answers with null is an error.
                if (OptString(s, "clip", source, sat) is { } clipName)
                {
                    clip = clips(clipName) ?? throw Fail(source, sat + ".clip", $"no clip named '{clipName}'");
                }
                var state = Guard(() => layer.AddState(name, clip), source, sat);
                if (s.TryGetProperty("speed", out var sp))
                {
                    state.speed = Number(sp, source, sat + ".speed");
                }
                // Naming a parameter also switches its use on; there is no separate key in the
                // JSON for the flag.
                if (OptString(s, "speedParameter", source, sat) is { } spName)
                {
                    state.speedParameter = spName;
                    state.speedParameterActive = true;
                }
                if (s.TryGetProperty("loop", out var loop))
                {
                    state.loopOverride = Bool(loop, source, sat + ".loop");
                }
                state.tag = OptString(s, "tag", source, sat) ?? "";
                if (s.TryGetProperty("transitions", out var ts))
                {
                    pending.Add((layer, state, ts, sat + ".transitions"));
                }
            }
            // A null From marks transitions that start from any state of the layer; they are
            // queued after those of the layer's own states.
            if (l.TryGetProperty("anyState", out var any))
            {
                pending.Add((layer, null, any, lat + ".anyState"));
            }
            // Has to follow the state loop, since FindState can only find states already added.
            // Without the key the layer's own default stays untouched.
            if (OptString(l, "defaultState", source, lat) is { } def)
            {
                layer.defaultState = layer.FindState(def) ?? throw Fail(source, lat + ".defaultState", $"layer '{layer.name}' has no state '{def}'");
            }
        }
        foreach (var (layer, from, ts, tat) in pending)
        {
            int ti = 0;
            foreach (var t in Array(ts, source, tat))
            {
                ReadTransition(c, layer, from, t, source, $"{tat}[{ti++}]");
            }
        }
        return c;
    }

    /// <summary>
    /// Adds one transition and then fills it in. The target is looked up only in the given layer,
    /// so a transition cannot lead to another layer. A fault found after the transition was added
    /// does no harm to callers, because the exception stops ReadController from returning the
    /// controller.
    /// </summary>
    private static void ReadTransition(AnimatorController c, AnimatorControllerLayer layer, AnimatorState? from, JsonElement t, string source, string at)
    {
        var toName = ReqString(t, "to", source, at);
        var to = layer.FindState(toName) ?? throw Fail(source, at + ".to", $"layer '{layer.name}' has no state '{toName}'");
        var tr = from is null ? layer.AddAnyStateTransition(to) : from.AddTransition(to);
        // Settings are assigned only when their key is present, so an absent one keeps the value
        // the new transition came with.
        if (t.TryGetProperty("hasExitTime", out var he))
        {
            tr.hasExitTime = Bool(he, source, at + ".hasExitTime");
        }
        if (t.TryGetProperty("exitTime", out var et))
        {
            tr.exitTime = Number(et, source, at + ".exitTime");
        }
        if (t.TryGetProperty("duration", out var du))
        {
            tr.duration = Number(du, source, at + ".duration");
            // Zero is accepted; only values below it are refused.
            if (tr.duration < 0f)
            {
                throw Fail(source, at + ".duration", "a duration cannot be negative");
            }
        }
        if (t.TryGetProperty("fixedDuration", out var fd))
        {
            tr.hasFixedDuration = Bool(fd, source, at + ".fixedDuration");
        }
        if (t.TryGetProperty("offset", out var of))
        {
            tr.offset = Number(of, source, at + ".offset");
        }
        if (t.TryGetProperty("canTransitionToSelf", out var cs))
        {
            tr.canTransitionToSelf = Bool(cs, source, at + ".canTransitionToSelf");
        }
        int ci = 0;
        foreach (var cond in t.TryGetProperty("conditions", out var conds) ? Array(conds, source, at + ".conditions") : Enumerable.Empty<JsonElement>())
        {
            var cat = $"{at}.conditions[{ci++}]";
            var pname = ReqString(cond, "parameter", source, cat);
            // This check is why parameters are read before any transition: a misspelled name fails
            // here, at its place in the JSON.
            if (!c.parameters.Any(p => p.name == pname))
            {
                throw Fail(source, cat + ".parameter", $"controller has no parameter '{pname}'");
            }
            var modeText = ReqString(cond, "mode", source, cat);
            // The text is lowercased first, so "ifNot" has to be matched as "ifnot"; an arm with a
            // capital would never match.
            var mode = modeText.ToLowerInvariant() switch
            {
                "if" => AnimatorConditionMode.If,
                "ifnot" => AnimatorConditionMode.IfNot,
                "greater" => AnimatorConditionMode.Greater,
                "less" => AnimatorConditionMode.Less,
                "equals" => AnimatorConditionMode.Equals,
                "notequal" => AnimatorConditionMode.NotEqual,
                _ => throw Fail(source, cat + ".mode", $"unknown condition mode '{modeText}'"),
            };
            tr.AddCondition(mode, cond.TryGetProperty("threshold", out var th) ? Number(th, source, cat + ".threshold") : 0f, pname);
        }
    }

    /// <summary>
    /// Fills a new clip from an object element. Tracks go through SetCurve and SetObjectCurve,
    /// which first remove a track with the same path, component and normalized property, so the
    /// later of two duplicates wins.
    /// </summary>
    private static AnimationClip ReadClip(JsonElement root, string source, string at, Func<string, object?>? objects)
    {
        RequireObject(root, source, at);
        var clip = new AnimationClip(OptString(root, "name", source, at) ?? "");
        // The setter maps true to WrapMode.Loop and false to WrapMode.Once; without the key the
        // clip stays at Once.
        if (root.TryGetProperty("loop", out var loop))
        {
            clip.isLooping = Bool(loop, source, at + ".loop");
        }
        if (root.TryGetProperty("tracks", out var tracks))
        {
            int ti = 0;
            foreach (var t in Array(tracks, source, at + ".tracks"))
            {
                var tat = $"{at}.tracks[{ti++}]";
                var keys = new List<Keyframe>();
                int ki = 0;
                foreach (var k in Array(t.TryGetProperty("keys", out var ks) ? ks : throw Fail(source, tat, "a track needs 'keys'"), source, tat + ".keys"))
                {
                    var kat = $"{tat}.keys[{ki++}]";
                    // Converting before the length check means a wrong element is reported first,
                    // with its own index, for example keys[1][0].
                    var n = Array(k, source, kat).Select((e, i) => Number(e, source, $"{kat}[{i}]")).ToArray();
                    if (n.Length is < 2 or > 4)
                    {
                        throw Fail(source, kat, "a key is [time, value] or [time, value, inTangent, outTangent]");
                    }
                    // A missing outTangent copies inTangent, and two-number keys get flat
                    // tangents. [0, 1, 2] has slope 2 on both sides. Keys [0, 0] and [1, 1]
                    // therefore ease rather than run straight: at time 0.25 the curve gives
                    // 0.15625, not 0.25. Keys may come in any order, as AnimationCurve sorts them.
                    keys.Add(new Keyframe(n[0], n[1], n.Length > 2 ? n[2] : 0f, n.Length > 3 ? n[3] : (n.Length > 2 ? n[2] : 0f)));
                }
                var property = ReqString(t, "property", source, tat);
                // The lambda returns 0 only because Guard needs a result.
                Guard(() => { clip.SetCurve(OptString(t, "path", source, tat) ?? "", OptString(t, "component", source, tat), property, new AnimationCurve(keys.ToArray())); return 0; }, source, tat);
            }
        }
        if (root.TryGetProperty("objectTracks", out var objectTracks))
        {
            int oi = 0;
            foreach (var t in Array(objectTracks, source, at + ".objectTracks"))
            {
                var tat = $"{at}.objectTracks[{oi++}]";
                var keys = new List<ObjectKeyframe>();
                int ki = 0;
                foreach (var k in Array(t.TryGetProperty("keys", out var ks) ? ks : throw Fail(source, tat, "a track needs 'keys'"), source, tat + ".keys"))
                {
                    var kat = $"{tat}.keys[{ki++}]";
                    var pair = Array(k, source, kat).ToArray();
                    if (pair.Length != 2 || pair[1].ValueKind != JsonValueKind.String)
                    {
                        throw Fail(source, kat, "an object key is [time, \"name\"]");
                    }
                    var name = pair[1].GetString()!;
                    // A resolver is needed only once an object key is met; having none fails just
                    // like a name it answers with null.
                    var value = objects?.Invoke(name) ?? throw Fail(source, kat, $"nothing named '{name}'");
                    keys.Add(new ObjectKeyframe(Number(pair[0], source, kat + "[0]"), value));
                }
                var property = ReqString(t, "property", source, tat);
                Guard(() => { clip.SetObjectCurve(OptString(t, "path", source, tat) ?? "", OptString(t, "component", source, tat), property, keys.ToArray()); return 0; }, source, tat);
            }
        }
        if (root.TryGetProperty("events", out var events))
        {
            int ei = 0;
            foreach (var e in Array(events, source, at + ".events"))
            {
                var eat = $"{at}.events[{ei++}]";
                // ReqString refuses an empty function name, so AddEvent's own check for that is
                // not reached from here. AddEvent also puts events in time order, keeping document
                // order for equal times.
                var ev = new AnimationEvent
                {
                    time = e.TryGetProperty("time", out var tm) ? Number(tm, source, eat + ".time") : throw Fail(source, eat, "an event needs a 'time'"),
                    functionName = ReqString(e, "function", source, eat),
                    stringParameter = OptString(e, "string", source, eat) ?? "",
                    floatParameter = e.TryGetProperty("float", out var f) ? Number(f, source, eat + ".float") : 0f,
                    intParameter = e.TryGetProperty("int", out var iv) ? (int)Number(iv, source, eat + ".int") : 0,
                };
                clip.AddEvent(ev);
            }
        }
        // Without this key the clip derives its length from its last key or event.
        if (root.TryGetProperty("length", out var len))
        {
            clip.length = Number(len, source, at + ".length");
            if (clip.length < 0f)
            {
                throw Fail(source, at + ".length", "a length cannot be negative");
            }
        }
        return clip;
    }

    /// <summary>
    /// The caller owns the returned document and must dispose it. Comments and trailing commas are
    /// accepted, so hand-edited files may contain them.
    /// </summary>
    private static JsonDocument Parse(string json, string source)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new FormatException($"{source}: not valid JSON at line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Runs a building step and turns its ArgumentException, subclasses included, into a message
    /// with a place. A FormatException thrown inside passes through unchanged, which keeps the more
    /// exact place it already carries.
    /// </summary>
    private static T Guard<T>(Func<T> build, string source, string at)
    {
        try
        {
            return build();
        }
        catch (ArgumentException e)
        {
            // .NET appends the parameter name to the message, which means nothing to someone
            // editing JSON: "bad name (Parameter 'name')" is cut to "bad name".
            throw Fail(source, at, e.Message.Split(" (Parameter", 2)[0]);
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside ?? and
    /// switch expressions.
    /// </summary>
    private static FormatException Fail(string source, string at, string message) => new($"{source}: {at}: {message}");

    /// <summary>
    /// TryGetProperty throws an InvalidOperationException on anything but an object, so this has to
    /// run before it to give an error with a place.
    /// </summary>
    private static void RequireObject(JsonElement e, string source, string at)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Fail(source, at, $"expected an object, found {e.ValueKind}");
        }
    }

    /// <summary>
    /// There is no yield here, so a wrong kind fails at the call and not at the first step of a
    /// loop. Inside this class the name hides System.Array, which must be written in full if
    /// needed.
    /// </summary>
    private static IEnumerable<JsonElement> Array(JsonElement e, string source, string at) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw Fail(source, at, $"expected an array, found {e.ValueKind}");

    /// <summary>
    /// Absent, null and empty text all count as missing.
    /// </summary>
    private static string ReqString(JsonElement e, string name, string source, string at) =>
        OptString(e, name, source, at) is { Length: > 0 } s ? s : throw Fail(source, at, $"'{name}' is required");

    /// <summary>
    /// A JSON null counts as absent here. Optional numbers and flags differ: they are passed to
    /// Number or Bool whenever the key exists, so "speed": null is an error.
    /// </summary>
    private static string? OptString(JsonElement e, string name, string source, string at)
    {
        RequireObject(e, source, at);
        if (!e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Fail(source, $"{at}.{name}", $"expected a text, found {v.ValueKind}");
    }

    private static float Number(JsonElement e, string source, string at)
    {
        // The finite test catches numbers too large for a float, such as 1e40, which can parse as
        // infinity.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float f) && float.IsFinite(f))
        {
            return f;
        }
        // JSON has no infinite number, so it is written as text. It is useful for tangents:
        // AnimationCurve holds the earlier key's value across a segment with an infinite tangent,
        // so [0, 1, 0, "Infinity"] stays at 1 until the next key.
        if (e.ValueKind == JsonValueKind.String && e.GetString() is "Infinity" or "-Infinity")
        {
            return float.Parse(e.GetString()!, CultureInfo.InvariantCulture);
        }
        throw Fail(source, at, $"expected a number, found {(e.ValueKind == JsonValueKind.Number ? e.GetRawText() : e.ValueKind.ToString())}");
    }

    /// <summary>
    /// Accepts only the JSON literals; 1 and "true" are refused.
    /// </summary>
    private static bool Bool(JsonElement e, string source, string at) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Fail(source, at, $"expected true or false, found {e.ValueKind}"),
    };
}
