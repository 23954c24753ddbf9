using System.Diagnostics.CodeAnalysis;
using Engine.Core;

/// <summary>
/// Deactivates its object at the end of the frame in which an animation event asked for it (by the name
/// "DisableGameObject"); enabling the object again before then cancels the request.
/// </summary>
public sealed class DisableOnExit : Behaviour, ILateUpdate
{
    public bool markForDisable;

    public void LateUpdate()
    {
        if (markForDisable)
        {
            markForDisable = false;
            gameObject.SetActive(false);
        }
    }

    protected override void OnEnable() => markForDisable = false;

    [SuppressMessage("CodeQuality", "IDE0051", Justification = "Called by name from animation events; no code calls it.")]
    private void DisableGameObject() => markForDisable = true;
}
