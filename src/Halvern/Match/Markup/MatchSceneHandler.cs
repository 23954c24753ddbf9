using Engine.Core;

namespace Halvern.Match;

/// <summary>The arena's markup handler; authoring tools read its export file name.</summary>
public sealed class MatchSceneHandler : Behaviour
{
    public string exportFile = string.Empty;

    /// <summary>Every markup object of the arena, in the order of its file.</summary>
    public SceneHeader header = new();

    public static MatchSceneHandler? Instance() => GameObject.FindObjectOfType<MatchSceneHandler>();
}
