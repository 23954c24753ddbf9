using Engine.Core;

/// <summary>Shows the one direct child named as the state and hides the others (all of them for an unknown state).</summary>
public sealed class StateSelector : Behaviour
{
    public void SetState(string state)
    {
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            bool shown = string.Equals(child.name, state, StringComparison.Ordinal);
            if (child.activeSelf != shown)
            {
                child.SetActive(shown);
            }
        }
    }
}
