namespace Halvern.StaticData;

/// <summary>A child entity as written under another entity's <c>Childs</c>.</summary>
public sealed class EntityChild
{
    public int fileVersion;
    public ulong id;
    public string name = string.Empty;
    public List<Component>? Components;

    private Entity? entity;

    /// <summary>The child as an entity, made once; it shares this child's component list.</summary>
    public Entity ToEntity() => entity ??= new Entity { fileVersion = fileVersion, id = id, name = name, Components = Components };
}
