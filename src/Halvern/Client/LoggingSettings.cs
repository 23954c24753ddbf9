using Engine.Core;
using Engine.Diagnostics;

namespace Halvern.Manager;

/// <summary>Switches the engine's own log output off when created; errors and the crash reporter are not affected.</summary>
public sealed class LoggingSettings : Behaviour
{
    protected override void Awake() => Log.Enabled = false;
}
