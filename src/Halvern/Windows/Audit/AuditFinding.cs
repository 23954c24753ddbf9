namespace Halvern.Windows.Audit;

/// <summary>One fault the screen audit found: the window, the element's path below it, the rule and what it saw.</summary>
public sealed record AuditFinding(string Window, string Path, AuditRule Rule, string Detail)
{
    /// <summary>The same fault seen on another screen: the key findings are counted under.</summary>
    public string Key => $"{Window} {Path} {Rule}";

    public override string ToString() => $"{Window} {Path}: {Rule}: {Detail}";
}
