/*
 * Keeps the raycaster list of one host at a time, in a static slot that For fills on demand.
 */
using Engine.Hosting;

namespace Engine.EventSystems;

/// <summary>The enabled raycasters of one host.</summary>
internal sealed class RaycasterManager
{
    private static RaycasterManager? current;
    private readonly EngineHost host;

    private RaycasterManager(EngineHost host) => this.host = host;

    public List<BaseRaycaster> Raycasters { get; } = new();

    public static RaycasterManager For(EngineHost host)
    {
        // A different host gets a new, empty manager in place of the old one, so raycasters added
        // earlier do not carry over.
        if (current is null || current.host != host)
        {
            current = new RaycasterManager(host);
        }
        return current;
    }

    public void Add(BaseRaycaster r)
    {
        if (!Raycasters.Contains(r))
        {
            Raycasters.Add(r);
        }
    }

    public void Remove(BaseRaycaster r) => Raycasters.Remove(r);
}
