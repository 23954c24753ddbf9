namespace Halvern.StaticData;

/// <summary>A data file, or the child list of a native entity text: a list of wrapped entities.</summary>
public sealed class Root
{
    public List<StaticData.Data>? Childs;
}
