using Engine.Animation;
using Engine.Core;
using Engine.UI;

namespace Kestrune.UI;

/// <summary>
/// Drives the animation controller on its object from the toggle there: the boolean parameter
/// <see cref="parameterName"/> follows the toggle, and on enabling the controller jumps to the end of its "on" or "off"
/// state, so the visual starts in its final pose without a transition.
/// </summary>
public class AnimatedToggle : Behaviour
{
    public string parameterName = "";

    private int parameterhash;
    private Animator? animator;
    private Toggle? toggle;
    private Action<bool>? onChanged;

    public int ParameterHash => parameterhash != 0 ? parameterhash : parameterhash = Animator.StringToHash(parameterName);

    public Animator? Animator => animator ??= GetComponent<Animator>();

    protected override void OnEnable()
    {
        toggle = GetComponent<Toggle>();
        if (toggle is null)
        {
            return;
        }
        onChanged ??= OnValueChanged;
        toggle.onValueChanged.AddListener(onChanged);
        bool on = toggle.isOn;
        Animator?.SetBool(ParameterHash, on);
        Animator?.Play(on ? "on" : "off", 0, 1f);
    }

    protected override void OnDisable()
    {
        if (toggle is not null && onChanged is not null)
        {
            toggle.onValueChanged.RemoveListener(onChanged);
        }
    }

    private void OnValueChanged(bool on) => Animator?.SetBool(ParameterHash, on);

    protected override void OnCloned(Component source)
    {
        animator = null;
        toggle = null;
        onChanged = null;
    }
}
