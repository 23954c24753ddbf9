using Halvern.Manager;
using Kestrune.AssetBundles;
using Services;
using Services.Backend;

namespace Halvern.Tests.Client;

public sealed class IntroStateTests : IDisposable
{
    private readonly ShellFixture shell = new();

    public IntroStateTests()
    {
        ServiceRegistry.Current = ServiceRegistry.CreateLocal(shell.Host.Folders.PersistentPath);
        Directory.CreateDirectory(shell.Host.Folders.PersistentPath);
        Engine.Storage.PlayerPrefs.SetInt("PRIVACYPOLICY_AGREEMENT", 1);
    }

    public void Dispose()
    {
        shell.Dispose();
        ServiceRegistry.Reset();
        FirebaseRemote.Reset();
    }

    [Fact]
    public void Ending_the_intro_starts_the_background_downloads_and_reports_the_active_window_as_the_screen()
    {
        shell.StartToIntro();
        var downloader = shell.Shell!.gameInitialization!.backgroundDownloader;
        Assert.Equal(BackgroundDownloader.Estate.none, downloader.State);

        shell.Driver.Until("the intro ended", () => PluginManager.MachineState != "intro", 400);
        Assert.Contains("bg_download_start", shell.Analytics);
        Assert.NotEqual(BackgroundDownloader.Estate.none, downloader.State);
        Assert.DoesNotContain(shell.Analytics, a => a.StartsWith("screen_view(", StringComparison.Ordinal));

        shell.Driver.Do("an error with its message", () => PluginManager.FatalError("UnityReload", null))
            .Until("the message is reported as the screen", () => shell.Analytics.Contains("screen_view(screen_name=Message,screen_class=MessagePopup)"), 120);
    }
}
