using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Halvern.Match;

namespace Halvern.Debugging;

/// <summary>The unit test scene: the match camera over a ground plane, a few hand-placed units and the sandbox controller.</summary>
public static class UnitSandboxScene
{
    public const string SceneName = "unit-sandbox";

    public static TestUnitController Build()
    {
        var camera = new GameObject("SandboxCamera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 12f;
        camera.backgroundColor = new Engine.Mathematics.Color(0.36f, 0.33f, 0.24f, 1f);
        camera.transform.position = new Vector3(0f, 30f, 21f);
        camera.transform.LookAt(Vector3.Zero);
        var ground = new GameObject("GroundPlane") { tag = "GroundPlane" };
        ground.AddComponent<PlaneCollider>().size = new Vector2(28f, 48f);
        var controller = new GameObject(nameof(TestUnitController)).AddComponent<TestUnitController>();
        Place("Rifleman", new Vector3(-3f, 0f, -2f));
        Place("Brawler (1)", new Vector3(0f, 0f, -3f));
        Place("Gyrocopter", new Vector3(3f, 0f, -2f));
        return controller;
    }

    private static void Place(string name, Vector3 at)
    {
        var unit = new GameObject(name);
        unit.transform.position = at;
        unit.AddComponent<MatchEntityScene>();
    }
}
