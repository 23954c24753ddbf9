using System.Globalization;

namespace DataLint;

/// <summary>One problem: the file, the entity (0 when the problem is not an entity's) and the field path inside it.</summary>
public sealed record LintProblem(string File, ulong EntityId, string Field, string Message)
{
    public override string ToString()
    {
        var entity = EntityId == 0 ? "" : " entity " + EntityId.ToString(CultureInfo.InvariantCulture) + ":";
        var field = Field.Length == 0 ? "" : " " + Field + ":";
        return $"{File}:{entity}{field} {Message}";
    }
}
