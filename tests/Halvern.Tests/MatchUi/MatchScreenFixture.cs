using System.Numerics;
using Engine.Core;
using Engine.UI;
using Halvern.Manager;
using Halvern.Match;
using Halvern.Tests.Client;
using Halvern.UI.Match;

namespace Halvern.Tests.MatchUi;

/// <summary>A training match on the headless host with its screens up, played by input at the real controls.</summary>
public sealed class MatchScreenFixture : IDisposable
{
    /// <summary>Library seconds per engine frame: the match runs six times faster than the frames.</summary>
    public const double LibrarySecondsPerFrame = 0.1;

    /// <param name="settings">What the game is started with; null for the shipping game's.</param>
    public MatchScreenFixture(GameSettings? settings = null) => Shell = new ShellFixture(settings);

    public ShellFixture Shell { get; }

    public MatchWindow? Window { get; private set; }

    public void Dispose() => Shell.Dispose();

    /// <summary>Logs in, asks for a training match and steps until the head-up display is open in combat.</summary>
    public MatchWindow StartCombat(int difficulty = 0, ulong seed = 7, Action? eachFrame = null)
    {
        Shell.Bridge.Library.Match.SeedOverride = seed;
        Shell.StartToIntro();
        Shell.LogIn();
        Shell.Driver
            .Do("ask for a training match", () => Assert.True(DllUtil.SendJsonRPC("RequestTraining", "{\"diff\":" + difficulty + "}")))
            .Until("the head-up display in combat", () =>
            {
                Tick();
                eachFrame?.Invoke();
                Window = GameObject.FindObjectOfType<MatchWindow>();
                return MatchManager.MatchState == MatchManager.EMatchState.Combat && Window is { IsOpened: true };
            }, 600)
            .Until("the hand dealt", () => { Tick(); return Window!.deck.All(c => c.State != InGameActionStates.Placing); }, 120);
        return Window!;
    }

    /// <summary>One frame, the match advancing with it.</summary>
    public void Tick()
    {
        Shell.Bridge.Clock.Advance(TimeSpan.FromSeconds(LibrarySecondsPerFrame));
        Shell.Host.Step();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Tick();
        }
    }

    public bool Until(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            Tick();
        }
        return condition();
    }

    public static Vector2 ScreenOf(Vector3 world)
    {
        var camera = BattlefieldCamera.Find()!;
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public Vector2 CardPoint(int slot) => RectTransformUtility.ScreenCenter(Window!.deck[slot].gameObject);

    /// <summary>A press on the card, a drag over the battlefield and the release over the world point.</summary>
    public void DragCard(int slot, Vector3 world, int steps = 12)
    {
        Shell.Host.Script.Drag(CardPoint(slot), ScreenOf(world), steps);
        Frames(steps + 3);
    }

    public void Tap(Vector3 world)
    {
        Shell.Host.Script.Tap(ScreenOf(world));
        Frames(2);
    }

    public MatchGame Game => MatchGame.Instance()!;

    /// <summary>The human's living entities that were not there before.</summary>
    public List<MatchEntity> NewOwnEntities(ISet<ulong> before) =>
        Game.Entities.Where(e => e.player is { } p && !p.IsEnemy() && !e.IsDead() && !before.Contains(e.ctrlId)).ToList();

    public HashSet<ulong> EntityIds() => Game.Entities.Select(e => e.ctrlId).ToHashSet();
}
