/*
 * Holds the toggles that register on enable and turns the others off when one reports itself on.
 * Toggle.Set asks IsOnlyOneOn before going off, and calls NotifyToggleOn after storing its on
 * state. Both bulk switch-offs re-enter Toggle.Set, so they raise allowSwitchOff meanwhile.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>Keeps at most one of its toggles on (and exactly one unless <see cref="allowSwitchOff"/>).</summary>
public class ToggleGroup : Behaviour
{
    private readonly List<Toggle> toggles = new();

    public bool allowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> registeredToggles => toggles;

    public void RegisterToggle(Toggle t)
    {
        if (!toggles.Contains(t))
        {
            toggles.Add(t);
        }
    }

    public void UnregisterToggle(Toggle t) => toggles.Remove(t);

    /// <summary>Turns every other toggle off, calling their listeners when <paramref name="sendCallback"/>.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        // Iterates a copy, since listeners run here may register or unregister toggles.
        foreach (var t in toggles.ToArray())
        {
            if (t == toggle || !t.isOn)
            {
                continue;
            }
            bool keep = allowSwitchOff;
            allowSwitchOff = true;
            if (sendCallback)
            {
                t.isOn = false;
            }
            else
            {
                t.SetIsOnWithoutNotify(false);
            }
            allowSwitchOff = keep;
        }
    }

    public bool AnyTogglesOn() => toggles.Exists(static t => t.isOn);

    /// <summary>
    /// Evaluated lazily over the live list, so registering or unregistering a toggle during
    /// enumeration throws.
    /// </summary>
    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(static t => t.isOn);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool keep = allowSwitchOff;
        // Without this, with A and B on, A would go off but B, then the only one on, would refuse.
        allowSwitchOff = true;
        foreach (var t in toggles.ToArray())
        {
            if (sendCallback)
            {
                t.isOn = false;
            }
            else
            {
                t.SetIsOnWithoutNotify(false);
            }
        }
        allowSwitchOff = keep;
    }

    /// <summary>
    /// False for an unregistered toggle, which may therefore always go off.
    /// </summary>
    internal bool IsOnlyOneOn(Toggle t) => t.isOn && toggles.Count(static x => x.isOn) == 1 && toggles.Contains(t);
}
