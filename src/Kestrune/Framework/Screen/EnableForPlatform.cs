using Engine.Core;
using Engine.Platform;

/// <summary>Keeps its object only on one platform: when created it sets the object active exactly there.</summary>
public sealed class EnableForPlatform : Behaviour
{
    /// <summary>The platform (the engine's platform name) on which the object stays; "Android" by default.</summary>
    public string platform = "Android";

    protected override void Awake() => gameObject.SetActive(string.Equals(Application.platform, platform, StringComparison.Ordinal));
}
