namespace Halvern.StaticData.Data;

/// <summary>The items a league can drop (its card pool).</summary>
public sealed class GItemCylce : EntityComponent
{
    public List<DropTable> Items = new();
}
