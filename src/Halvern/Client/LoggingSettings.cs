using Engine.Core;
using Engine.Diagnostics;

namespace Halvern.Manager;

/// <summary>
/// Switches the engine's chatter (info lines) off when created. Warnings stay: they say what outside input was
/// refused, and errors and the crash reporter are not affected.
/// </summary>
public sealed class LoggingSettings : Behaviour
{
    protected override void Awake() => Log.MinimumLevel = LogLevel.Warning;
}
