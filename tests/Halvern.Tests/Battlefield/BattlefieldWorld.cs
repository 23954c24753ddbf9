using Engine.Hosting;
using Halvern.Manager;
using Halvern.Match;
using Halvern.Match.Ammo;
using Halvern.Tests.Data;
using Registry = Halvern.StaticData.StaticData;

namespace Halvern.Tests.Battlefield;

/// <summary>A headless host with the repository's static data, the Gearworks arena and the battlefield's content source.</summary>
public sealed class BattlefieldWorld : IDisposable
{
    private readonly StaticDataScope scope = StaticDataScope.WithRepositoryData();

    public BattlefieldWorld(bool arena = true)
    {
        Host = new HeadlessHost();
        Registry.InitFromFile(2);
        if (arena)
        {
            Handler = ArenaScene.Build("gearworks", File.ReadAllText(ArenaFile("gearworks")));
        }
        Content = BattlefieldContent.Install();
    }

    public static string ArenaFile(string arena) =>
        Path.Combine(Path.GetDirectoryName(StaticDataScope.RepositoryGameData())!, "arenas", arena + ".json");

    public HeadlessHost Host { get; }

    public MatchSceneHandler? Handler { get; }

    public BattlefieldContent Content { get; }

    /// <summary>A match clock the test moves by hand (shots and the model read it).</summary>
    public double Clock { get; set; }

    public void UseLocalClock()
    {
        MatchManager.LocalMatchClock = () => Clock;
        MatchAmmoScene.Clock = () => Clock;
    }

    /// <summary>Frames of <paramref name="dt"/> seconds, the local clock moving with them.</summary>
    public void Step(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock += dt;
            Host.Step(1, dt);
        }
    }

    public void Dispose()
    {
        BattlefieldContent.Uninstall();
        MatchGame.FreeInstance();
        MatchAmmoScene.Clock = null;
        Host.Dispose();
        scope.Dispose();
    }
}
