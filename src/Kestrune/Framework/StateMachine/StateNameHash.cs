using Engine.Animation;

namespace Nexor.Stavex;

/// <summary>
/// The one name hash of state hosts, behaviours, configuration rows and visual events: the animation controllers'
/// name-to-hash function (<see cref="NameHash.Of(string?)"/>), so that controller state hashes and state keys agree.
/// </summary>
public static class StateNameHash
{
    /// <summary>The 32-bit hash of <paramref name="name"/>.</summary>
    public static int Of(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return NameHash.Of(name);
    }
}
