namespace Halvern.StaticData.Data;

/// <summary>
/// Base of every component record. A record counts as present only when <see cref="IsValid"/> answers true, so an
/// empty record made for an absent key is never mistaken for data.
/// </summary>
public abstract class EntityComponent
{
    public int fileVersion;

    public virtual bool IsValid() => fileVersion > 0;
}
