/*
 * Holds one scene's name, handle and ordered root list; the internal Roots property hands out the
 * live list, while GetRootGameObjects copies it.
 */
using Engine.Core;

namespace Engine.Scenes;

/// <summary>A loaded scene and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(string name, int handle)
    {
        this.name = name;
        this.handle = handle;
    }

    public string name { get; }
    public int handle { get; }
    public bool isLoaded { get; internal set; } = true;
    public int rootCount => roots.Count;

    internal List<GameObject> Roots => roots;

    public GameObject[] GetRootGameObjects() => roots.ToArray();

    public void GetRootGameObjects(List<GameObject> results) => results.AddRange(roots);

    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    /// <summary>
    /// The index counts after removal: with roots A, B, C, moving A to 2 gives B, C, A, and
    /// anything above 2 is clamped to that.
    /// </summary>
    internal void SetRootIndex(GameObject go, int index)
    {
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    public override string ToString() => $"Scene '{name}'";
}
