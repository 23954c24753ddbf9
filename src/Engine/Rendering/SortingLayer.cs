namespace Engine.Rendering;

/// <summary>Named sorting layers in draw order; "Default" is always there.</summary>
public static class SortingLayer
{
    private static readonly List<string> layers = new() { "Default" };

    /// <summary>Adds a layer after the existing ones (or returns its id if it exists).</summary>
    public static int Define(string name)
    {
        int i = layers.IndexOf(name);
        if (i >= 0)
        {
            return i;
        }
        layers.Add(name);
        return layers.Count - 1;
    }

    public static int NameToID(string name) => layers.IndexOf(name) is var i && i >= 0 ? i : 0;

    public static string IDToName(int id) => id >= 0 && id < layers.Count ? layers[id] : "Default";

    /// <summary>Position in draw order; later layers draw over earlier ones.</summary>
    public static int GetLayerValueFromID(int id) => id;
}
