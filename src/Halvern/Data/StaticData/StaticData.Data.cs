namespace Halvern.StaticData;

public static partial class StaticData
{
    /// <summary>The wrapper of one entity: a native entity text is one such object.</summary>
    public sealed class Data
    {
        public Entity? Entity;
    }
}
