using Engine.Core;

namespace Halvern.Windows.Audit;

/// <summary>
/// Marks an element (and what lies below it) as meant to break an audit rule, such as a badge that overhangs its
/// button or a player's own name shown in every language; <see cref="Why"/> says why, for whoever reads the layout.
/// </summary>
public sealed class AuditException : Component
{
    public AuditRule Rules { get; set; }

    public string Why { get; set; } = "";

    /// <summary>Marks <paramref name="target"/> as meant to break <paramref name="rules"/>, for the reason given.</summary>
    public static T Mark<T>(T target, AuditRule rules, string why)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(target);
        var mark = target.gameObject.GetComponent<AuditException>() ?? target.gameObject.AddComponent<AuditException>();
        mark.Rules |= rules;
        mark.Why = mark.Why.Length == 0 ? why : mark.Why + "; " + why;
        return target;
    }

    /// <summary>Takes back a mark of <paramref name="rules"/> made while a state lasted.</summary>
    public static void Unmark(Component target, AuditRule rules)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.gameObject.GetComponent<AuditException>() is { } mark)
        {
            mark.Rules &= ~rules;
        }
    }

    /// <summary>Marks a label that shows a player's name, which reads the same in every language.</summary>
    public static Engine.UI.Text PlayerName(Engine.UI.Text label) => Mark(label, AuditRule.English, "a player's name reads the same in every language");

    /// <summary>Whether <paramref name="transform"/> or one of its parents is marked for <paramref name="rule"/>.</summary>
    public static bool Allows(Transform transform, AuditRule rule)
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<AuditException>() is { } mark && (mark.Rules & rule) != 0)
            {
                return true;
            }
        }
        return false;
    }
}
