using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Halvern.MatchUi;

/// <summary>
/// The plain arena scenes, until the battlefield's own exist: the match camera and the ground plane that card drops,
/// hero taps and placement snaps ray-cast against.
/// </summary>
public static class PlainArena
{
    public static readonly IReadOnlyList<string> Names = new[] { "gearworks", "skydocks", "tutorial" };

    /// <summary>The user layer of the level geometry.</summary>
    public const int LevelLayer = 8;

    public static void RegisterScenes(Engine.Hosting.EngineHost host)
    {
        if (LayerMask.NameToLayer("Level") < 0)
        {
            LayerMask.Define(LevelLayer, "Level");
        }
        // The battlefield's markup arenas, built from the arena files of the data.
        Halvern.Match.ArenaScene.Register(host.Scenes, MatchLoadingPresenter.ArenaFolder);
    }

    public static void Build(string name)
    {
        var camera = new GameObject("MatchCamera").AddComponent<Camera>();
        camera.depth = -1f;
        camera.cullingMask = ~LayerMask.GetMask("UI");
        camera.backgroundColor = new Engine.Mathematics.Color(0.36f, 0.33f, 0.24f, 1f);
        camera.gameObject.AddComponent<ArenaCamera>();
        camera.orthographic = true;
        camera.orthographicSize = 20f;
        camera.transform.position = new Vector3(0f, 30f, 21f);
        camera.transform.LookAt(Vector3.Zero);
        var ground = new GameObject("GroundPlane") { tag = "GroundPlane", layer = LayerMask.NameToLayer("Level") };
        ground.AddComponent<PlaneCollider>().size = new Vector2(28f, 48f);
        PlainArenaMarkup.Build();
        _ = name;
    }
}
