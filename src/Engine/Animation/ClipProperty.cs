/*
 * Turns the property names of clip tracks into a uniform spelling, a root with a component index,
 * and typed accessors. Split separates the axis or colour letter; TryGet takes a property name,
 * has Build compile a getter and setter on the first request and serves them from a shared cache
 * afterwards. ClipBinding uses both when it binds a clip, then calls the delegates for each
 * sample.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine.Animation;

/// <summary>Property names of clip tracks, and compiled accessors of component properties found by name.</summary>
internal static class ClipProperty
{
    /// <summary>
    /// Keyed by owner type, property name and value type. A null entry records a failed lookup, so
    /// a missing property is not searched for by reflection again.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, Type), (Delegate Get, Delegate Set)?> accessors = new();

    /// <summary>"m_LocalPosition.x" and "localPosition.x" are the same property; so are "m_IsActive" and "isActive".</summary>
    public static string Normalize(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new ArgumentException("a clip track needs a property name", nameof(name));
        }
        var n = name.Trim();
        if (n.StartsWith("m_", StringComparison.Ordinal))
        {
            n = n[2..];
        }
        // Must come before the switch, whose patterns begin with a lower-case letter: '
        // m_IsActive' is trimmed, stripped of its prefix and lowered to 'isActive'.
        n = char.ToLowerInvariant(n[0]) + n[1..];
        return n switch
        {
            "active" or "enabled.active" => "isActive",
            _ when n.StartsWith("localEulerAnglesRaw.", StringComparison.Ordinal) => "localEulerAngles." + n[^1],
            _ when n.StartsWith("localRotation.", StringComparison.Ordinal) && n.Length == "localRotation.x".Length && n[^1] != 'w' => "localEulerAngles." + n[^1],
            _ => n,
        };
    }

    /// <summary>Splits "color.a" into ("color", 3); a name without a known component gives -1.</summary>
    public static (string Root, int Component) Split(string property)
    {
        int dot = property.LastIndexOf('.');
        // Needs a non-empty root and exactly one character after the last dot: 'color.a' has
        // length 7 and its dot at 5, while 'isActive' and '.x' come back whole with -1.
        if (dot > 0 && dot == property.Length - 2)
        {
            int c = property[^1] switch
            {
                'x' or 'r' => 0,
                'y' or 'g' => 1,
                'z' or 'b' => 2,
                'w' or 'a' => 3,
                _ => -1,
            };
            if (c >= 0)
            {
                return (property[..dot], c);
            }
        }
        return (property, -1);
    }

    /// <summary>Compiled getter and setter of the public instance property <paramref name="name"/> of type T, or false.</summary>
    public static bool TryGet<T>(Type owner, string name, out Func<object, T> get, out Action<object, T> set)
    {
        var found = accessors.GetOrAdd((owner, name, typeof(T)), static key => Build(key.Item1, key.Item2, key.Item3));
        if (found is { } f)
        {
            get = (Func<object, T>)f.Get;
            set = (Action<object, T>)f.Set;
            return true;
        }
        get = null!;
        set = null!;
        return false;
    }

    private static (Delegate, Delegate)? Build(Type owner, string name, Type valueType)
    {
        var prop = owner.GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
        if (prop is null || !prop.CanRead || !prop.CanWrite || prop.GetIndexParameters().Length > 0)
        {
            return null;
        }
        // Value types other than object need the exact property type, so an int property is
        // refused for float. For object, only reference-type properties are accepted; their setter
        // casts, and throws on a value of an unrelated type.
        bool assignable = valueType == typeof(object) ? !prop.PropertyType.IsValueType : prop.PropertyType == valueType;
        if (!assignable)
        {
            return null;
        }
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(valueType, "value");
        var typed = Expression.Convert(target, owner);
        var getBody = Expression.Convert(Expression.Property(typed, prop), valueType);
        var get = Expression.Lambda(typeof(Func<,>).MakeGenericType(typeof(object), valueType), getBody, target).Compile();
        var setValue = valueType == prop.PropertyType ? (Expression)value : Expression.Convert(value, prop.PropertyType);
        var setBody = Expression.Assign(Expression.Property(typed, prop), setValue);
        var set = Expression.Lambda(typeof(Action<,>).MakeGenericType(typeof(object), valueType), setBody, target, value).Compile();
        return (get, set);
    }
}
