/*
 * Resolves an animation clip's tracks against a GameObject hierarchy, then writes sampled values
 * into it. The constructor does the slow work: it finds each track's object, and Bind picks a
 * Channel subclass by the track's property and the components present. Apply then only walks the
 * channel array, so paths and property names are not looked up again per sample. Most channels
 * read the live value, blend it towards a curve and write it back, so clips applied one after
 * another layer in call order. Tracks are read only at construction; those added later need a new
 * ClipBinding.
 */
using System.Numerics;
using System.Reflection;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Mathematics;

namespace Engine.Animation;

/// <summary>
/// A clip's tracks resolved once against one animated object: each group of tracks on one property (x, y, z of a
/// position; r, g, b, a of a colour) becomes a channel that reads the property once and writes it once per sample.
/// Tracks whose object or property is missing are reported once and skipped.
/// </summary>
internal sealed class ClipBinding
{
    private readonly Channel[] channels;

    public ClipBinding(AnimationClip clip, GameObject root)
    {
        Clip = clip;
        Version = clip.Version;
        var built = new List<Channel>();
        // The key holds the type name as the track spells it, so 'localPosition.x' with a null
        // type and 'localPosition.y' with 'Transform' give two channels. Both still work on the
        // one property, because a channel leaves components without a curve as they are.
        var groups = new Dictionary<(string Path, string? Type, string Root), Channel>();
        foreach (var track in clip.tracks)
        {
            // An empty path means the root itself. The object found is kept by reference, so
            // renaming or reparenting it later does not change what is animated.
            var target = track.path.Length == 0 ? root.transform : root.transform.Find(track.path);
            if (target is null)
            {
                Log.Warning($"{clip}: no object at path '{track.path}' under '{root.name}'; track '{track.property}' is skipped");
                continue;
            }
            var (propRoot, component) = ClipProperty.Split(track.property);
            var key = (track.path, track.componentType, propRoot);
            // A further component of a group already bound only fills its slot: after
            // 'localPosition.x' made the channel, 'localPosition.y' sets curves[1] and adds
            // nothing to built. If two tracks name the same component, the later curve replaces
            // the earlier.
            if (groups.TryGetValue(key, out var existing) && existing is VectorChannel vec && component >= 0)
            {
                vec.curves[component] = track.curve;
                continue;
            }
            var channel = Bind(clip, target, track, propRoot, component);
            // A failed bind is not remembered in groups, so the remaining tracks of the same group
            // try again and log their own warnings.
            if (channel is null)
            {
                continue;
            }
            groups[key] = channel;
            built.Add(channel);
        }
        channels = built.ToArray();
    }

    public AnimationClip Clip { get; }
    public int Version { get; }

    /// <summary>Writes the clip's values at <paramref name="time"/> (seconds inside the clip), blended by <paramref name="weight"/> over what is there.</summary>
    public void Apply(float time, float weight)
    {
        if (weight <= 0f)
        {
            return;
        }
        for (int i = 0; i < channels.Length; i++)
        {
            channels[i].Apply(time, weight);
        }
    }

    /// <summary>
    /// The cases run from the specific to the general: object keys, 'isActive', the built-in
    /// transform properties, then a search of the components by property type. Object tracks go
    /// first because the later cases use track.curve. A null result means that a warning was logged
    /// and the track is dropped.
    /// </summary>
    private static Channel? Bind(AnimationClip clip, Transform target, ClipTrack track, string propRoot, int component)
    {
        if (track.objectKeys is { } keys)
        {
            return BindObject(clip, target, track, keys);
        }
        if (track.property == "isActive")
        {
            return new ActiveChannel(target.gameObject, track.curve!);
        }
        // The or-pattern belongs to componentType alone, so a component suffix is required for all
        // three alternatives; a bare 'localPosition' skips this block.
        if (component >= 0 && track.componentType is null or "Transform" or "RectTransform")
        {
            TransformProperty? kind = propRoot switch
            {
                "localPosition" or "position" => TransformProperty.Position,
                "localEulerAngles" or "eulerAngles" => TransformProperty.Euler,
                "localScale" or "scale" => TransformProperty.Scale,
                "anchoredPosition" when target is RectTransform => TransformProperty.AnchoredPosition,
                "sizeDelta" when target is RectTransform => TransformProperty.SizeDelta,
                _ => null,
            };
            if (kind is { } k)
            {
                var t = new TransformChannel(target, k);
                t.curves[component] = track.curve;
                return t;
            }
        }
        // A suffixed name is looked for as a Color first, and as a Vector2 only if no component
        // has such a Color; a name without a suffix must be a float. A Color property therefore
        // wins over a Vector2 of the same name on an earlier component.
        var owner = FindComponent(target.gameObject, track.componentType, propRoot, component >= 0 ? typeof(Color) : typeof(float));
        if (owner is null && component >= 0)
        {
            owner = FindComponent(target.gameObject, track.componentType, propRoot, typeof(Vector2));
            if (owner is not null && ClipProperty.TryGet<Vector2>(owner.GetType(), propRoot, out var g2, out var s2))
            {
                var v = new Vector2Channel(owner, g2, s2);
                v.curves[component] = track.curve;
                return v;
            }
        }
        if (owner is null)
        {
            Log.Warning($"{clip}: '{target.name}' has no {track.componentType ?? "component"} with a property '{propRoot}'; the track is skipped");
            return null;
        }
        if (component >= 0 && ClipProperty.TryGet<Color>(owner.GetType(), propRoot, out var gc, out var sc))
        {
            var c = new ColorChannel(owner, gc, sc);
            c.curves[component] = track.curve;
            return c;
        }
        // Only names without a component suffix arrive here, and FindComponent has already
        // established that the float property exists, so the result of TryGet needs no check.
        ClipProperty.TryGet<float>(owner.GetType(), propRoot, out var gf, out var sf);
        return new FloatChannel(owner, gf, sf, track.curve!);
    }

    private static Channel? BindObject(AnimationClip clip, Transform target, ClipTrack track, ObjectKeyframe[] keys)
    {
        var owner = FindComponent(target.gameObject, track.componentType, track.property, typeof(object));
        if (owner is null || !ClipProperty.TryGet<object?>(owner.GetType(), track.property, out var get, out var set))
        {
            Log.Warning($"{clip}: '{target.name}' has no {track.componentType ?? "component"} with an object property '{track.property}'; the track is skipped");
            return null;
        }
        var type = owner.GetType().GetProperty(track.property, BindingFlags.Public | BindingFlags.Instance)!.PropertyType;
        // The setter casts each value to the property's type, so a key of another type would throw
        // while playing; checking the keys now rejects the whole track instead. Null keys pass, as
        // ClipProperty admits only reference-type properties for object.
        foreach (var k in keys)
        {
            if (k.value is not null && !type.IsInstanceOfType(k.value))
            {
                Log.Warning($"{clip}: key at {k.time} of '{track.property}' holds a {k.value.GetType().Name}, not a {type.Name}; the track is skipped");
                return null;
            }
        }
        return new ObjectChannel(owner, get, set, keys);
    }

    /// <summary>
    /// Returns the first match in list order, so with two components of the same type the later one
    /// is not animated by this track. A null typeName accepts any component that has the property.
    /// </summary>
    private static Component? FindComponent(GameObject go, string? typeName, string property, Type valueType)
    {
        foreach (var c in go.ComponentList)
        {
            if (c.IsDestroyed || (typeName is not null && !IsOfTypeName(c.GetType(), typeName)))
            {
                continue;
            }
            bool ok = valueType == typeof(Color) ? ClipProperty.TryGet<Color>(c.GetType(), property, out _, out _)
                : valueType == typeof(Vector2) ? ClipProperty.TryGet<Vector2>(c.GetType(), property, out _, out _)
                : valueType == typeof(object) ? ClipProperty.TryGet<object?>(c.GetType(), property, out _, out _)
                : ClipProperty.TryGet<float>(c.GetType(), property, out _, out _);
            if (ok)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>
    /// Walks up the base classes, so a track written for a base type also matches derived
    /// components; interfaces are not looked at.
    /// </summary>
    private static bool IsOfTypeName(Type? t, string name)
    {
        for (; t is not null; t = t.BaseType)
        {
            if (t.Name == name || t.FullName == name)
            {
                return true;
            }
        }
        return false;
    }

    private enum TransformProperty
    {
        Position,
        Euler,
        Scale,
        AnchoredPosition,
        SizeDelta,
    }

    private abstract class Channel
    {
        public abstract void Apply(float time, float weight);

        /// <summary>
        /// A missing curve keeps the current value, which lets a clip animate y alone. At weight 1
        /// or more the curve's value is taken as it is; below that, current 2, curve 10 and weight
        /// 0.25 give 2 + 8 * 0.25 = 4.
        /// </summary>
        protected static float Blend(float current, AnimationCurve? curve, float time, float weight) =>
            curve is null ? current : (weight >= 1f ? curve.Evaluate(time) : current + ((curve.Evaluate(time) - current) * weight));
    }

    private abstract class VectorChannel : Channel
    {
        /// <summary>
        /// Slots 0 to 3 are x, y, z, w or r, g, b, a, as ClipProperty.Split numbers them.
        /// Subclasses read only as many as their value has, so a z curve on a Vector2 has no
        /// effect.
        /// </summary>
        public readonly AnimationCurve?[] curves = new AnimationCurve?[4];
    }

    private sealed class TransformChannel : VectorChannel
    {
        private readonly Transform target;
        private readonly TransformProperty kind;

        public TransformChannel(Transform target, TransformProperty kind)
        {
            this.target = target;
            this.kind = kind;
        }

        public override void Apply(float time, float weight)
        {
            if (target.IsDestroyed)
            {
                return;
            }
            switch (kind)
            {
                case TransformProperty.Position:
                    target.localPosition = Blend3(target.localPosition, time, weight);
                    break;
                case TransformProperty.Euler:
                    target.localEulerAngles = Blend3(target.localEulerAngles, time, weight);
                    break;
                case TransformProperty.Scale:
                    target.localScale = Blend3(target.localScale, time, weight);
                    break;
                case TransformProperty.AnchoredPosition:
                    // The cast holds because Bind chooses this kind, like SizeDelta, only for a
                    // RectTransform target.
                    var rt = (RectTransform)target;
                    rt.anchoredPosition = Blend2(rt.anchoredPosition, time, weight);
                    break;
                case TransformProperty.SizeDelta:
                    var rs = (RectTransform)target;
                    rs.sizeDelta = Blend2(rs.sizeDelta, time, weight);
                    break;
            }
        }

        private Vector3 Blend3(Vector3 v, float time, float weight) =>
            new(Blend(v.X, curves[0], time, weight), Blend(v.Y, curves[1], time, weight), Blend(v.Z, curves[2], time, weight));

        private Vector2 Blend2(Vector2 v, float time, float weight) =>
            new(Blend(v.X, curves[0], time, weight), Blend(v.Y, curves[1], time, weight));
    }

    /// <summary>A component property of several channels, read, blended channel by channel and written back.</summary>
    private abstract class PropertyChannel<T>(Component target, Func<object, T> get, Action<object, T> set) : VectorChannel
    {
        /// <summary>
        /// The whole value is read and written back in one setter call, so components without a
        /// curve return unchanged and the setter runs once per sample however many tracks feed it.
        /// </summary>
        public sealed override void Apply(float time, float weight)
        {
            if (target.IsDestroyed)
            {
                return;
            }
            set(target, Blended(get(target), time, weight));
        }

        protected abstract T Blended(T value, float time, float weight);
    }

    private sealed class ColorChannel(Component target, Func<object, Color> get, Action<object, Color> set)
        : PropertyChannel<Color>(target, get, set)
    {
        protected override Color Blended(Color c, float time, float weight) =>
            new(Blend(c.r, curves[0], time, weight), Blend(c.g, curves[1], time, weight), Blend(c.b, curves[2], time, weight), Blend(c.a, curves[3], time, weight));
    }

    private sealed class Vector2Channel(Component target, Func<object, Vector2> get, Action<object, Vector2> set)
        : PropertyChannel<Vector2>(target, get, set)
    {
        protected override Vector2 Blended(Vector2 v, float time, float weight) =>
            new(Blend(v.X, curves[0], time, weight), Blend(v.Y, curves[1], time, weight));
    }

    private sealed class FloatChannel : Channel
    {
        private readonly Component target;
        private readonly Func<object, float> get;
        private readonly Action<object, float> set;
        private readonly AnimationCurve curve;

        public FloatChannel(Component target, Func<object, float> get, Action<object, float> set, AnimationCurve curve)
        {
            this.target = target;
            this.get = get;
            this.set = set;
            this.curve = curve;
        }

        public override void Apply(float time, float weight)
        {
            if (!target.IsDestroyed)
            {
                set(target, Blend(get(target), curve, time, weight));
            }
        }
    }

    private sealed class ActiveChannel : Channel
    {
        private readonly GameObject target;
        private readonly AnimationCurve curve;

        public ActiveChannel(GameObject target, AnimationCurve curve)
        {
            this.target = target;
            this.curve = curve;
        }

        public override void Apply(float time, float weight)
        {
            // Discrete: the heavier side of a blend wins.
            if (weight >= 0.5f && !target.IsDestroyed)
            {
                // Exactly 0.5 counts as inactive. SetActive is called only on a change, so a
                // steady curve does not call it again at each sample.
                bool active = curve.Evaluate(time) > 0.5f;
                if (target.activeSelf != active)
                {
                    target.SetActive(active);
                }
            }
        }
    }

    private sealed class ObjectChannel : Channel
    {
        private readonly Component target;
        private readonly Func<object, object?> get;
        private readonly Action<object, object?> set;
        private readonly ObjectKeyframe[] keys;

        public ObjectChannel(Component target, Func<object, object?> get, Action<object, object?> set, ObjectKeyframe[] keys)
        {
            this.target = target;
            this.get = get;
            this.set = set;
            this.keys = keys;
        }

        public override void Apply(float time, float weight)
        {
            if (weight < 0.5f || target.IsDestroyed || keys.Length == 0)
            {
                return;
            }
            int i = 0;
            // Finds the last key at or before time, which needs the keys in ascending time order.
            // With keys at 0, 0.5 and 1, time 0.7 stops at i = 1; a time before the first key
            // still uses the first.
            while (i + 1 < keys.Length && keys[i + 1].time <= time)
            {
                i++;
            }
            var value = keys[i].value;
            // Compares references, so the setter is skipped while the property already holds this
            // key's object.
            if (!ReferenceEquals(get(target), value))
            {
                set(target, value);
            }
        }
    }
}
