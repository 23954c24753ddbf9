using System.Numerics;
using Engine.Core;
using Halvern.Match;
using Halvern.StaticData;
using Halvern.StaticData.Data;
using StaticRegistry = Halvern.StaticData.StaticData;

namespace Halvern.Debugging;

/// <summary>
/// The unit test scene: the Gearworks arena with the battlefield's content and its camera, the whole roster standing
/// on the field in rows (the upper rows on the enemy's side, the lower ones on the player's), and the sandbox
/// controller that makes them through its local match.
/// </summary>
public static class UnitSandboxScene
{
    public const string SceneName = "unit-sandbox";

    public const string Arena = "gearworks";

    private const int Columns = 5;

    /// <summary>Builds the scene; <paramref name="arenaJson"/> replaces the arena file of the data folder (tests).</summary>
    public static TestUnitController Build(string? arenaJson = null)
    {
        if (StaticRegistry.EntityCount == 0)
        {
            StaticRegistry.InitFromFile(2);
        }
        ArenaScene.BuildShown(Arena, arenaJson ?? File.ReadAllText(ArenaScene.DefaultFile(Arena)));
        var controller = new GameObject(nameof(TestUnitController)).AddComponent<TestUnitController>();
        controller.roster = Roster();
        GameCamera.Current?.PlayIntro();
        return controller;
    }

    /// <summary>Every match object with a look, once per look, in id order, each with its place and side.</summary>
    public static IReadOnlyList<SandboxUnit> Roster()
    {
        var byId = new SortedDictionary<ulong, string>();
        foreach (var entity in StaticRegistry.GetEntitiesPerType(StaticRegistry.EntityType.MatchEntity))
        {
            if (entity.GetComponent<GMatchEntity>()?.sceneAssetId is { Length: > 0 } asset && entity.GetComponent<GMatchObj>() is not null)
            {
                byId[entity.id] = asset;
            }
        }
        var assets = byId.Values.Distinct(StringComparer.Ordinal).ToList();
        int rows = (assets.Count + Columns - 1) / Columns;
        var roster = new List<SandboxUnit>(assets.Count);
        for (int i = 0; i < assets.Count; i++)
        {
            float x = -6f + (3f * (i % Columns));
            float z = -11f + (19f * (i / Columns) / Math.Max(1, rows - 1));
            roster.Add(new SandboxUnit(assets[i], new Vector2(x, z), Enemy: z < 0f));
        }
        return roster;
    }
}
