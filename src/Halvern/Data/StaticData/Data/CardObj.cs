namespace Halvern.StaticData.Data;

/// <summary>A row of a static-data record.</summary>
public sealed class CardObj
{
    public ulong Card;
}
