/*
 * Clones in two passes, because a component may refer to an object that is copied later than
 * itself. Clone finds the source's game object, then CloneTree walks it depth first, building the
 * copies and filling a map from each source object to its copy plus a list of component pairs.
 * Only then does RemapFields go over the pairs and swap mapped references. Both passes and the
 * final parenting run while creation is suspended.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Engine.Hosting;

namespace Engine.Core;

/// <summary>
/// Clones game object hierarchies. Component fields are copied; references to objects inside the cloned hierarchy are
/// pointed at their clones; lists and arrays are copied (not shared) with the same remapping. Creation hooks of the
/// clone run after the whole copy exists.
/// </summary>
internal static class ObjectCloner
{
    private static readonly MethodInfo memberwiseClone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static T Clone<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        if (original.IsDestroyed)
        {
            throw new InvalidOperationException($"cannot clone destroyed {original}");
        }
        var sourceRoot = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"{original.GetType().Name} cannot be cloned", nameof(original)),
        };
        var host = EngineHost.RequireCurrent();
        // Keys are matched by identity, so an Equals override on an engine object cannot merge two
        // entries.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        GameObject copyRoot;
        using (host.Lifecycle.SuspendCreation())
        {
            copyRoot = CloneTree(sourceRoot, null, map, pairs);
            foreach (var (source, copy) in pairs)
            {
                RemapFields(copy, map);
                // Runs right after this copy's own remap; copies later in the list still hold the
                // source's references and lists at this point.
                copy.InvokeOnCloned(source);
            }
            if (parent is not null)
            {
                copyRoot.transform.SetParent(parent, worldPositionStays);
            }
        }
        // For a component, its whole game object was cloned, and the map yields the matching
        // component on the copy.
        return (T)map[original];
    }

    private static GameObject CloneTree(GameObject source, Transform? parent, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var copy = new GameObject(source.name, source.transform is RectTransform) { tag = source.tag, layer = source.layer };
        map[source] = copy;
        // Transforms are not shallow-copied, which would share the source's list of children; the
        // new object's own transform is mapped and filled in by hand.
        map[source.transform] = copy.transform;
        CopyTransform(source.transform, copy.transform);
        if (parent is not null)
        {
            copy.transform.SetParent(parent, false);
        }
        if (!source.activeSelf)
        {
            copy.SetActive(false);
        }
        foreach (var c in source.ComponentList)
        {
            // Destroyed components get no map entry, so references to them stay as they were.
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }
            // Runs no constructor, and reference fields still point at the source's objects until
            // RemapFields.
            var clone = (Component)memberwiseClone.Invoke(c, null)!;
            ResetEngineState(clone);
            map[c] = clone;
            pairs.Add((c, clone));
            copy.AddComponentInstance(clone);
        }
        foreach (var child in source.transform.ChildList)
        {
            CloneTree(child.gameObject, copy.transform, map, pairs);
        }
        return copy;
    }

    private static void CopyTransform(Transform s, Transform d)
    {
        // The local position of a rectangle follows from its anchors, and the copy has no parent
        // yet. Anchored at the top right of a centred 200x100 parent, a child at (-10, -10) has
        // local position (90, 40); writing that here would store (90, 40) as its anchored
        // position.
        if (s is RectTransform rs && d is RectTransform rd)
        {
            rd.anchorMin = rs.anchorMin;
            rd.anchorMax = rs.anchorMax;
            rd.pivot = rs.pivot;
            rd.sizeDelta = rs.sizeDelta;
            rd.anchoredPosition3D = rs.anchoredPosition3D;
        }
        else
        {
            d.localPosition = s.localPosition;
        }
        d.localRotation = s.localRotation;
        d.localScale = s.localScale;
    }

    /// <summary>
    /// The shallow copy carries the source's identity, lifecycle flags and update slots, so they
    /// are cleared before the component is added to its new object.
    /// </summary>
    private static void ResetEngineState(Component c)
    {
        c.IsDestroyed = false;
        c.IsDestroyPending = false;
        c.ResetInstanceId();
        if (c is Behaviour b)
        {
            b.awakened = false;
            b.started = false;
            b.isLive = false;
            b.updateSlot = b.lateUpdateSlot = b.earlyUpdateSlot = -1;
        }
    }

    private static void RemapFields(Component copy, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in Fields(copy.GetType()))
        {
            var value = f.GetValue(copy);
            switch (value)
            {
                case null:
                    continue;
                // An object outside the cloned hierarchy has no map entry, so the copy keeps
                // referring to the same one.
                case EngineObject eo:
                    if (map.TryGetValue(eo, out var mapped))
                    {
                        f.SetValue(copy, mapped);
                    }
                    break;
                case Array array when !f.IsInitOnly:
                    var newArray = (Array)array.Clone();
                    for (int i = 0; i < newArray.Length; i++)
                    {
                        if (newArray.GetValue(i) is EngineObject e && map.TryGetValue(e, out var m))
                        {
                            newArray.SetValue(m, i);
                        }
                    }
                    f.SetValue(copy, newArray);
                    break;
                // Matches List<> itself, not classes derived from it. A list of an inner child, an
                // outside object and null becomes the child's copy, the same outside object and
                // null.
                case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                    var newList = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var item in list)
                    {
                        newList.Add(item is EngineObject e && map.TryGetValue(e, out var m) ? m : item);
                    }
                    // Readonly list fields too: a clone must never share a list with its source.
                    f.SetValue(copy, newList);
                    break;
            }
        }
    }

    private static FieldInfo[] Fields(Type t) => fieldCache.GetOrAdd(t, static type =>
    {
        var fields = new List<FieldInfo>();
        // Reflection does not return a base class's private fields, so each level is read
        // separately, stopping below the engine's base types.
        for (var x = type; x is not null && x != typeof(Behaviour) && x != typeof(Component); x = x.BaseType)
        {
            fields.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.FieldType.IsPrimitive && !f.FieldType.IsEnum && f.FieldType != typeof(string) && !typeof(Delegate).IsAssignableFrom(f.FieldType)));
        }
        return fields.ToArray();
    });
}
