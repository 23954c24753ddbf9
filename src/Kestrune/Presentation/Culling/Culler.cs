using Engine.Core;

namespace Kestrune.UI.Culling;

/// <summary>Owns a set of <see cref="Cullable"/> items and culls or unculls them together; enabling it unculls them all.</summary>
public class Culler : Behaviour
{
    protected readonly List<Cullable> cullables = new();

    public IReadOnlyList<Cullable> Cullables => cullables;

    public void RegisterCullable(Cullable c)
    {
        ArgumentNullException.ThrowIfNull(c);
        if (!cullables.Contains(c))
        {
            cullables.Add(c);
        }
    }

    public void UnregisterCullable(Cullable c) => cullables.Remove(c);

    /// <summary>Culls (true) or unculls (false) every registered item, in registration order.</summary>
    public void ForceCull(bool culled)
    {
        for (int i = 0; i < cullables.Count; i++)
        {
            cullables[i].Cull(culled);
        }
    }

    protected override void OnEnable() => ForceCull(false);

    protected override void OnCloned(Component source) => cullables.Clear();
}
