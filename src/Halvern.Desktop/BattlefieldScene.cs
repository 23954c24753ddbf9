using Engine.Core;
using Engine.Hosting;
using Halvern.Match;

namespace Halvern.Desktop;

/// <summary>
/// The battlefield over the Gearworks arena without a native match: the camera's intro, then a scripted fight of
/// two rows of units, the towers and the heroes, in their sides' colours.
/// </summary>
public static class BattlefieldScene
{
    public const string SceneName = "battlefield";

    public static void Build(EngineHost host)
    {
        _ = host;
        Halvern.StaticData.StaticData.InitFromFile(2);
        var handler = ArenaScene.Build("gearworks", File.ReadAllText(ArenaScene.DefaultFile("gearworks")), BattlefieldArchives.Default.Ground("gearworks"));
        BattlefieldContent.Install();
        var skirmish = new GameObject("Skirmish").AddComponent<BattlefieldSkirmish>();
        var markers = handler.header.descs.OfType<MatchSceneEntityDesc>().ToList();
        skirmish.Begin(markers);
        GameCamera.Current?.PlayIntro();
    }
}
