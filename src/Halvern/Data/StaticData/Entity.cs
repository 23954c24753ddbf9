namespace Halvern.StaticData;

/// <summary>One static entity as parsed: its id, name, component records and the child entities written under it.</summary>
public sealed class Entity
{
    public int fileVersion;
    public ulong id;
    public string name = string.Empty;
    public List<Component>? Components;

    /// <summary>Child entities as written in the text; no query reads them.</summary>
    public List<DataChild>? Childs;
}
