using Engine.Core;
using Kestrune.Pool;

namespace Halvern.Windows;

/// <summary>
/// The shared pools of the ladder's tiles and division entries, one per template: rows made from one row template
/// share their template's tiles, so a tile freed by one row serves the next.
/// </summary>
public static class LeaguePools
{
    private static readonly Dictionary<GameObject, object> pools = new();

    public static SimplePool<T> For<T>(T template)
        where T : SimplePoolableObject
    {
        ArgumentNullException.ThrowIfNull(template);
        var key = template.gameObject;
        foreach (var dead in pools.Keys.Where(k => !EngineObject.IsAlive(k)).ToList())
        {
            pools.Remove(dead);
        }
        if (pools.TryGetValue(key, out var existing) && existing is SimplePool<T> pool)
        {
            return pool;
        }
        key.SetActive(false);
        var created = new SimplePool<T>(key, 0, null);
        pools[key] = created;
        return created;
    }
}
