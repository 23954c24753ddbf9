using Engine.Core;
using Engine.Rendering;
using Kestrune.UI;

namespace Halvern.MatchUi;

/// <summary>
/// The match camera draws the field first; while it exists the interface camera only clears depth over it, so the
/// windows lie on the battlefield instead of wiping it.
/// </summary>
public sealed class ArenaCamera : Behaviour
{
    private Camera? interfaceCamera;
    private CameraClearFlags previous;

    protected override void OnEnable()
    {
        interfaceCamera = GameObject.FindObjectOfType<UIManager>()?.Camera;
        if (interfaceCamera is not null && !ReferenceEquals(interfaceCamera, GetComponent<Camera>()))
        {
            previous = interfaceCamera.clearFlags;
            interfaceCamera.clearFlags = CameraClearFlags.Depth;
        }
        else
        {
            interfaceCamera = null;
        }
    }

    protected override void OnDisable()
    {
        if (interfaceCamera is not null && IsAlive(interfaceCamera))
        {
            interfaceCamera.clearFlags = previous;
        }
        interfaceCamera = null;
    }
}
