namespace Engine.UI;

/// <summary>
/// The elements of one host registered for its next layout pass. The pass works on a swapped buffer, so an element
/// that registers during it waits for the next frame; both buffers are reused.
/// </summary>
internal sealed class CanvasElementQueue
{
    private List<ICanvasElement> queued = new();
    private List<ICanvasElement> running = new();

    public int Pending => queued.Count;

    public bool Register(ICanvasElement element)
    {
        if (queued.Contains(element))
        {
            return false;
        }
        queued.Add(element);
        return true;
    }

    public void Unregister(ICanvasElement element)
    {
        queued.Remove(element);
        running.Remove(element);
    }

    /// <summary>The steps before the layouts are rebuilt; takes the queue for this pass.</summary>
    public void BeforeLayout()
    {
        (queued, running) = (running, queued);
        queued.Clear();
        for (int step = (int)CanvasUpdate.Prelayout; step <= (int)CanvasUpdate.PostLayout; step++)
        {
            for (int i = 0; i < running.Count; i++)
            {
                if (!running[i].IsDestroyed)
                {
                    running[i].Rebuild((CanvasUpdate)step);
                }
            }
        }
    }

    /// <summary>After the layouts: every element of the pass is told.</summary>
    public void AfterLayout()
    {
        for (int i = 0; i < running.Count; i++)
        {
            if (!running[i].IsDestroyed)
            {
                running[i].LayoutComplete();
            }
        }
    }

    /// <summary>After the graphics: every element of the pass is told, then the pass is over.</summary>
    public void AfterGraphics()
    {
        for (int i = 0; i < running.Count; i++)
        {
            if (!running[i].IsDestroyed)
            {
                running[i].GraphicUpdateComplete();
            }
        }
        running.Clear();
    }
}
