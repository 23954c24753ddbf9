namespace Engine.Scenes;

public enum LoadSceneMode
{
    /// <summary>Destroys every object not kept across loads, then loads.</summary>
    Single,

    /// <summary>Loads beside what is loaded.</summary>
    Additive,
}
