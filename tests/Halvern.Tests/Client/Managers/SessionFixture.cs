using Halvern.Manager;
using Halvern.Offline;
using Halvern.Offline.State;
using Services;
using Services.Backend;

namespace Halvern.Tests.Client.Managers;

/// <summary>
/// The composed game over the offline library through the real ABI, logged in by user id (the login screen's own
/// token held back), with the session and its managers; a narrow way to prepare the player's saved state.
/// </summary>
public sealed class SessionFixture : IDisposable
{
    /// <param name="lobbyTutorial">
    /// Whether the lobby leads an unfinished player through its tutorial; most sessions are about the lobby's own work,
    /// and the tutorial stays out of their way.
    /// </param>
    public SessionFixture(bool lobbyTutorial = false)
    {
        Shell = new ShellFixture(new GameSettings { LobbyTutorial = lobbyTutorial, IsAccountUnsecured = () => AccountUnsecured });
        // A login by user id has no back-end user, so the session's token request fails and says so.
        Shell.Driver.ExpectLoggedException("No User Logged In");
        ServiceRegistry.Current = ServiceRegistry.CreateLocal(Shell.Host.Folders.PersistentPath, global::TestSupport.TestLoginServer.Identity);
        Directory.CreateDirectory(Shell.Host.Folders.PersistentPath);
        Engine.Storage.PlayerPrefs.SetInt("PRIVACYPOLICY_AGREEMENT", 1);
        Engine.Storage.PlayerPrefs.SetInt("TUTORIAL_COMPLETED", 1);
        ((LocalAuthentication)ServiceRegistry.Current.Authentication).Hook.Fail("GetIdToken", "held by the test");
        Shell.StartToIntro();
        Shell.Driver.Until("the login state", () => PluginManager.MachineState == "login", 400);
    }

    public ShellFixture Shell { get; }

    /// <summary>Whether the lobby takes the account for one still to secure.</summary>
    public bool AccountUnsecured { get; set; }

    public OfflineLibrary Library => Shell.Bridge.Library;

    public PlayerSession Session => (PlayerSession)PluginManager.instance!.currentSession!;

    public LobbyManager Lobby => (LobbyManager)Session.playerManager;

    public List<string> Requests => Library.Requests.Received.Select(r => r.Name).ToList();

    /// <summary>Logs in by user id and steps until the session and the lobby state exist.</summary>
    public SessionFixture LogIn(string user = "dev-user")
    {
        Shell.Driver.Do("log in by id", () => Assert.NotEqual(0, ShellFixture.CallWithText("UserIdLogin", user)))
            .Until("lobby state", () => PluginManager.MachineState == "lobby", 5);
        return this;
    }

    /// <summary>Logs out through the library's login screen and steps until the login state.</summary>
    public void LogOut() =>
        Shell.Driver.Do("back to the login screen", () => Assert.NotEqual(0, ShellFixture.Call("EnterLoginScreen")))
            .Until("login state", () => PluginManager.MachineState == "login", 5);

    /// <summary>Changes the saved player as one operation of the library; its reports arrive in the next frame.</summary>
    public void Prepare(Action<PlayerState> change)
    {
        Assert.True(Library.ChangePlayer(change));
        Step();
    }

    /// <summary>Whether a log line or its exception says <paramref name="text"/>.</summary>
    public bool Logged(string text) => Shell.Bridge.Sink.Lines.Any(l =>
        l.Message.Contains(text, StringComparison.Ordinal) || (l.Exception?.ToString().Contains(text, StringComparison.Ordinal) ?? false));

    public void Step(int frames = 1) => Shell.Host.Step(frames);

    /// <summary>Steps until <paramref name="condition"/>, at most a few frames: every answer comes in the next trigger.</summary>
    public void Until(string what, Func<bool> condition, int frames = 5) => Shell.Driver.Until(what, condition, frames);

    public void Dispose()
    {
        Shell.Dispose();
    }
}
