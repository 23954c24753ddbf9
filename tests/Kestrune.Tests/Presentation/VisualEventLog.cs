using Engine.Core;
using Kestrune.Event;
using Nexor.Stavex;

namespace Kestrune.Tests.Presentation;

/// <summary>Records the visual events raised on its object, by hash, into a shared log when one is given.</summary>
internal sealed class VisualEventLog : Component, IVisualEventHandler
{
    public List<string> log = new();
    public string? watched;
    public int count;

    public void OnVisualEvent(int eventHash)
    {
        if (watched is null || eventHash == StateNameHash.Of(watched))
        {
            count++;
            log.Add(watched ?? eventHash.ToString());
        }
    }
}
