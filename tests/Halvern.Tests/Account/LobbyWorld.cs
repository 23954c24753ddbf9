using Engine.Core;
using Engine.UI;
using Halvern.Manager;
using Halvern.Tests.Client.Managers;
using Halvern.UI.Lobby;
using Halvern.UI.Presenter;
using Kestrune.UI.View;
using Kestrune.Util;
using DeviceSystem = Kestrune.Util.System;

namespace Halvern.Tests.Account;

/// <summary>A logged-in player of the offline library in the real lobby, with taps at the real controls and a browser that only records.</summary>
public sealed class LobbyWorld : IDisposable
{
    public LobbyWorld(Action<SessionFixture>? beforeLobby = null, Action<SessionFixture>? beforeLogin = null)
    {
        LobbyPresenter.HasPresentedUnsecured = false;
        BattlePresenter.HasAskSlotFull = false;
        Fixture = new SessionFixture();
        DeviceSystem.Device = new DesktopDevice(Browser);
        beforeLogin?.Invoke(Fixture);
        Fixture.LogIn();
        beforeLobby?.Invoke(Fixture);
    }

    public SessionFixture Fixture { get; }

    public RecordingBrowser Browser { get; } = new();

    public PlayerSession Session => Fixture.Session;

    public IViewManager ViewManager => PluginManager.instance!.gameInitialization!.viewManager;

    public LobbyPresenter Lobby => ((Halvern.Manager.States.LobbyState)PluginManager.CurrentState!).Lobby!;

    public static T? Opened<T>()
        where T : View => GameObject.FindObjectOfType<T>() is { IsOpened: true } view ? view : null;

    public void Tap(Component control) => Fixture.Shell.Host.Script.Tap(RectTransformUtility.ScreenCenter(control.gameObject));

    public void Until(string what, Func<bool> done, int frames = 240) => Fixture.Until(what, done, frames);

    public void Step(int frames = 1) => Fixture.Step(frames);

    /// <summary>Waits for the lobby window and closes the notices that open with it.</summary>
    public LobbyWindow OpenLobby()
    {
        Until("the lobby window is open", () => Opened<LobbyWindow>() is not null, 600);
        Step(30);
        while (Halvern.Tests.Lobby.LobbyGreetings.Opened() is { } notice)
        {
            Tap(notice.Close);
            Until("the notice closed", () => notice.Window.IsClosed, 60);
            Step(10);
        }
        return Opened<LobbyWindow>()!;
    }

    /// <summary>Taps the bottom bar's button of page <paramref name="index"/> and waits until that page is at rest.</summary>
    public void GoToPage(int index, BasePage page)
    {
        var bar = Lobby.View!.GetComponentInChildren<BottomBar>(true)!;
        Tap(bar.GetButton(index)!.transform);
        Until("the page at rest", () => page.isFullScreen, 400);
        Step(2);
    }

    /// <summary>Waits until <paramref name="presenter"/>'s window is open.</summary>
    public T Presented<T>(Presenter<T> presenter)
        where T : View
    {
        Until(typeof(T).Name + " opened", () => presenter.View is { IsOpened: true }, 400);
        return presenter.View!;
    }

    public void Dispose()
    {
        Fixture.Dispose();
    }

    /// <summary>A browser that keeps the addresses it was asked to open.</summary>
    public sealed class RecordingBrowser : IUrlLauncher
    {
        public List<Uri> Opened { get; } = new();

        public void Open(Uri url) => Opened.Add(url);
    }
}
