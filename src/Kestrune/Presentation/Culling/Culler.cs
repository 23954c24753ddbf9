using Engine.Core;

namespace Kestrune.UI.Culling;

/// <summary>Owns a set of <see cref="Cullable"/> items and culls or unculls them together; enabling it unculls them all.</summary>
public class Culler : Behaviour
{
    protected readonly List<Cullable> cullables = new();

    /// <summary>Set when items came, went or were all culled or unculled at once: a culler tracking its items looks at all of them again.</summary>
    protected bool itemsChanged = true;

    public IReadOnlyList<Cullable> Cullables => cullables;

    public void RegisterCullable(Cullable c)
    {
        ArgumentNullException.ThrowIfNull(c);
        if (!cullables.Contains(c))
        {
            cullables.Add(c);
            itemsChanged = true;
        }
    }

    public void UnregisterCullable(Cullable c) => itemsChanged |= cullables.Remove(c);

    /// <summary>Culls (true) or unculls (false) every registered item, in registration order.</summary>
    public void ForceCull(bool culled)
    {
        for (int i = 0; i < cullables.Count; i++)
        {
            cullables[i].Cull(culled);
        }
        itemsChanged = true;
    }

    protected override void OnEnable() => ForceCull(false);

    /// <summary>An item of this culler was culled or unculled, by the culler or by anyone else.</summary>
    protected internal virtual void OnItemCulled(Cullable item, bool culled) { }

    protected override void OnCloned(Component source)
    {
        cullables.Clear();
        itemsChanged = true;
    }
}
