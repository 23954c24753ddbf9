namespace Halvern.StaticData.Extractor;

/// <summary>Registers an extractor class under a stat name; a class may carry several.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class CardStatAttribute : Attribute
{
    public CardStatAttribute(string name)
    {
        Name = name;
        Hash = StringHash(name);
    }

    public string Name { get; }

    /// <summary>The animation system's hash of the name; kept with the name, read by nothing.</summary>
    public int Hash { get; }

    private static int StringHash(string text)
    {
        unchecked
        {
            var hash = 0;
            foreach (var c in text)
            {
                hash = hash * 31 + c;
            }
            return hash;
        }
    }
}
