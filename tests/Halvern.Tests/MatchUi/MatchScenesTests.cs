/*
 * Plays two matches in a row and checks after each that the lobby is left without arena scene,
 * enabled world camera or open match window. ForfeitToLobby ends a match by giving up, passes
 * through the result and waits for the lobby; AssertLobbyHoldsNoMatch then inspects the loaded
 * scenes and objects. The second match starts from that same lobby, so leftovers of the first
 * would show up as a second arena or camera.
 */
using Engine.Core;
using Engine.Scenes;
using Halvern.Manager;
using Halvern.Match;
using Halvern.MatchUi;
using Halvern.UI.Match;

namespace Halvern.Tests.MatchUi;

/// <summary>What a match leaves behind in the lobby: its arena, camera and windows must go with it.</summary>
public sealed class MatchScenesTests : IDisposable
{
    private static readonly Type[] MatchWindows = { typeof(MatchWindow), typeof(MatchChatWindow), typeof(MatchUnitsView), typeof(MatchResultWindow) };

    private readonly MatchScreenFixture match = new();

    public void Dispose() => match.Dispose();

    private static List<string> SceneNames()
    {
        var names = new List<string>();
        for (int i = 0; i < SceneManager.sceneCount; i++)
        {
            names.Add(SceneManager.GetSceneAt(i).name);
        }
        return names;
    }

    /// <summary>
    /// Counts enabled cameras, since a disabled one draws nothing: one is expected in combat and
    /// none in the lobby.
    /// </summary>
    private static int DrawingWorldCameras() => GameObject.FindObjectsOfType<GameCamera>().Count(c => c.enabled);

    /// <summary>
    /// Inactive views are searched too, so a match window that was merely hidden and not closed
    /// still counts as left behind.
    /// </summary>
    private static string[] OpenMatchWindows() =>
        MatchWindows.SelectMany(t => GameObject.FindObjectsOfType<Kestrune.UI.View.View>(includeInactive: true).Where(v => t.IsInstanceOfType(v) && !v.IsClosed))
            .Select(v => v.GetType().Name).ToArray();

    /// <summary>
    /// The order matters: the result can be finished only once the match has reached the Result
    /// state, and the lobby follows from that. Both waits are bounded, and the first reports the
    /// state it was stuck in.
    /// </summary>
    private void ForfeitToLobby()
    {
        Assert.True(MatchManager.RequestQuitMatch(), "the match is given up");
        Assert.True(match.Until(() => MatchManager.MatchState == MatchManager.EMatchState.Result, 300), "the result, not " + MatchManager.MatchState + " in " + PluginManager.MachineState);
        Assert.True(MatchManager.FinishMatchResult());
        Assert.True(match.Until(() => PluginManager.MachineState == "lobby", 300), "back in the lobby");
        // The unloads land on the frames after the phase ends.
        match.Frames(5);
    }

    private void AssertLobbyHoldsNoMatch(string when)
    {
        var names = SceneNames();
        // Scene names are compared with their distinct set, which catches a lobby or any other
        // scene loaded a second time on top of itself.
        Assert.True(names.Count == names.Distinct().Count(), when + ": a scene is loaded twice: " + string.Join(", ", names));
        Assert.DoesNotContain(names, n => n.StartsWith(MatchLoadingPresenter.ArenaFolder, StringComparison.Ordinal));
        Assert.Single(names, HalvernGame.LobbyScene);
        Assert.Equal(0, DrawingWorldCameras());
        Assert.Empty(OpenMatchWindows());
    }

    [Fact]
    public void After_each_match_the_lobby_holds_no_arena_camera_or_match_window_and_the_next_match_has_one_arena()
    {
        match.StartCombat();
        // Without this check the later count of zero could also pass if no camera had ever been
        // found.
        Assert.Equal(1, DrawingWorldCameras());
        ForfeitToLobby();
        AssertLobbyHoldsNoMatch("after the first match");

        match.Shell.Driver
            .Do("ask for a second training match", () => Assert.True(DllUtil.SendJsonRPC("RequestTraining", "{\"diff\":0}")))
            .Until("the second match in combat", () =>
            {
                // The match is ticked inside the condition, so that it moves on while the driver
                // waits for combat and an opened window.
                match.Tick();
                return MatchManager.MatchState == MatchManager.EMatchState.Combat && GameObject.FindObjectOfType<MatchWindow>() is { IsOpened: true };
            }, 600);
        Assert.Single(SceneNames(), n => n.StartsWith(MatchLoadingPresenter.ArenaFolder, StringComparison.Ordinal));
        Assert.Equal(1, DrawingWorldCameras());
        Assert.NotNull(MatchGame.Instance());

        ForfeitToLobby();
        AssertLobbyHoldsNoMatch("after the second match");
    }
}
