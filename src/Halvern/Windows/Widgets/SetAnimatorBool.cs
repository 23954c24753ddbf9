/*
 * Copies a toggle's state into a boolean of the animator beside it, once in Awake and then
 * whenever the toggle reports a change.
 */
using Engine.Animation;
using Engine.Core;
using Engine.UI;

/// <summary>Mirrors its toggle into the animator's boolean <see cref="boolParameter"/>.</summary>
public sealed class SetAnimatorBool : Behaviour
{
    public string boolParameter = "";
    private Animator? animator;
    private Toggle? toggle;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        toggle = GetComponent<Toggle>();
        if (toggle is null)
        {
            return;
        }
        toggle.onValueChanged.AddListener(Apply);
        // The listener hears only later changes, so the starting state is pushed here.
        Apply(toggle.isOn);
    }

    private void Apply(bool on) => animator?.SetBool(boolParameter, on);
}
