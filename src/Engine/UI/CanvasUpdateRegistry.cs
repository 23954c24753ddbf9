using Engine.Hosting;

namespace Engine.UI;

/// <summary>
/// Elements waiting for the next canvas update: each is called in the layout steps and then told the layout pass is
/// complete, once, before the frame is drawn. Registering twice before the update counts once.
/// </summary>
public static class CanvasUpdateRegistry
{
    /// <summary>Registers <paramref name="element"/> for the next layout pass; false when none can run (no host) or it was already registered.</summary>
    public static bool RegisterCanvasElementForLayoutRebuild(ICanvasElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        return EngineHost.Current is { } host && UISystem.For(host).elements.Register(element);
    }

    /// <summary>Takes <paramref name="element"/> out of the next layout pass; nothing when it is not registered.</summary>
    public static void UnRegisterCanvasElementForRebuild(ICanvasElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        UISystem.Existing?.elements.Unregister(element);
    }

    /// <summary>Elements waiting for the next layout pass (tests).</summary>
    public static int Pending => UISystem.Existing?.elements.Pending ?? 0;
}
