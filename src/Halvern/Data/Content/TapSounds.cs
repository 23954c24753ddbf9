using Engine.Core;
using Engine.UI;

namespace Halvern.Content;

/// <summary>
/// Every press of a button that takes it sounds the interface's tap; a disabled button stays silent. Stands beside the
/// sound manager for the whole game.
/// </summary>
public sealed class TapSounds : Behaviour
{
    private Action<Button>? onPressed;

    protected override void OnEnable()
    {
        onPressed ??= _ =>
        {
            if (IsAlive(this))
            {
                SoundBank.Interface.Play(SoundBank.Tap);
            }
        };
        Button.pressed += onPressed;
    }

    protected override void OnDisable() => Button.pressed -= onPressed;
}
