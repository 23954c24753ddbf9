using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Halvern.Windows.Automation;

/// <summary>
/// Where a scripted step presses: "@X,Y" in screen pixels (origin bottom left), a name a screen registered (hand
/// cards, grid cells), or a control path of object names from a window's root ("PopupName/validateButton"), each
/// name after the first found anywhere below the one before it.
/// </summary>
public static class ScriptTargets
{
    private static readonly Dictionary<string, Func<Vector2?>> registered = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<string, Vector2?>> prefixes = new(StringComparer.Ordinal);

    /// <summary>Names a point a script can press; the function answers null while the target is not on screen. Dispose to remove it.</summary>
    public static IDisposable Register(string name, Func<Vector2?> where)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(where);
        registered[name] = where;
        return new Registration(name, where);
    }

    /// <summary>
    /// Names a family of points by a prefix ("deck card " + an id): the function gets the rest of the name and answers
    /// null while that target is not on screen. Dispose to remove it.
    /// </summary>
    public static IDisposable RegisterPrefix(string prefix, Func<string, Vector2?> where)
    {
        ArgumentException.ThrowIfNullOrEmpty(prefix);
        ArgumentNullException.ThrowIfNull(where);
        prefixes[prefix] = where;
        return new PrefixRegistration(prefix, where);
    }

    /// <summary>The screen point of a target, or false with the reason it has none.</summary>
    public static bool TryResolve(string target, out Vector2 point, out string reason)
    {
        reason = "";
        if (target.StartsWith('@'))
        {
            if (TryParsePoint(target, out point))
            {
                return true;
            }
            reason = $"'{target}' is not a screen point";
            return false;
        }
        if (registered.TryGetValue(target, out var where))
        {
            if (where() is { } p)
            {
                point = p;
                return true;
            }
            point = default;
            reason = $"the target '{target}' is not on screen";
            return false;
        }
        foreach (var (prefix, family) in prefixes)
        {
            if (target.StartsWith(prefix, StringComparison.Ordinal))
            {
                if (family(target[prefix.Length..]) is { } p)
                {
                    point = p;
                    return true;
                }
                point = default;
                reason = $"the target '{target}' is not on screen";
                return false;
            }
        }
        var go = FindControl(target, out reason);
        if (go is null)
        {
            point = default;
            return false;
        }
        if (go.rectTransform is null)
        {
            point = default;
            reason = $"'{target}' is not an interface control";
            return false;
        }
        // A window that opened this frame is fitted to the screen only at the frame's end: fit it now.
        Canvas.ForceUpdateCanvases();
        point = RectTransformUtility.ScreenCenter(go);
        return true;
    }

    /// <summary>The active object at a control path, or null with the part of the path that was not found.</summary>
    public static GameObject? FindControl(string path, out string reason)
    {
        reason = "";
        var names = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (names.Length == 0)
        {
            reason = "an empty control path";
            return null;
        }
        Transform? at = null;
        foreach (var t in GameObject.FindObjectsOfType<Transform>())
        {
            if (t.parent is null && t.gameObject.activeInHierarchy && string.Equals(t.name, names[0], StringComparison.Ordinal))
            {
                at = t;
                break;
            }
        }
        if (at is null)
        {
            reason = $"no window or root object '{names[0]}' on screen";
            return null;
        }
        for (int i = 1; i < names.Length; i++)
        {
            var below = FindBelow(at, names[i]);
            if (below is null)
            {
                reason = $"no control '{names[i]}' below '{string.Join('/', names[..i])}'";
                return null;
            }
            at = below;
        }
        return at.gameObject;
    }

    internal static bool TryParsePoint(string text, out Vector2 point)
    {
        point = default;
        var parts = text.TrimStart('@').Split(',');
        if (parts.Length != 2
            || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y))
        {
            return false;
        }
        point = new Vector2(x, y);
        return true;
    }

    private static Transform? FindBelow(Transform parent, string name)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (!child.gameObject.activeInHierarchy)
            {
                continue;
            }
            if (string.Equals(child.name, name, StringComparison.Ordinal))
            {
                return child;
            }
        }
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.gameObject.activeInHierarchy && FindBelow(child, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    private sealed class PrefixRegistration(string prefix, Func<string, Vector2?> where) : IDisposable
    {
        public void Dispose()
        {
            if (prefixes.TryGetValue(prefix, out var now) && now == where)
            {
                prefixes.Remove(prefix);
            }
        }
    }

    private sealed class Registration(string name, Func<Vector2?> where) : IDisposable
    {
        public void Dispose()
        {
            if (registered.TryGetValue(name, out var now) && now == where)
            {
                registered.Remove(name);
            }
        }
    }
}
