using Engine.Core;

namespace Halvern.Manager;

/// <summary>The logged-in player's session; the meta managers it owns join it with their own Parts.</summary>
public class PlayerSession : Behaviour, PluginManager.ISession
{
}
