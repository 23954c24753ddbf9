using Engine.Core;

namespace Halvern.Manager;

/// <summary>The rating prompt: it follows the library's state reports while the session lives.</summary>
public sealed class RattingManager : Behaviour
{
    /// <summary>How many state reports it has seen.</summary>
    public int ReportsSeen { get; private set; }

    protected override void Awake() => PluginManager.onDllStateChanged += OnDllStateChanged;

    protected override void OnDestroy() => PluginManager.onDllStateChanged -= OnDllStateChanged;

    private void OnDllStateChanged(string state) => ReportsSeen++;
}
