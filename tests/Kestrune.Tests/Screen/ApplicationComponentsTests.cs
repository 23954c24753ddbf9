/*
 * Checks two components through a HeadlessHost: EnableForPlatform, which switches its object off
 * on a foreign platform, and ApplicationFocusDelegate, which turns application callbacks into
 * events. Platform cases set the running platform before the scene loads, while relay cases step
 * the host once before sending it signals.
 */
using Engine.Core;
using Engine.Hosting;

namespace Kestrune.Tests.ScreenComponents;

public sealed class ApplicationComponentsTests
{
    /// <summary>
    /// A null platform leaves the component's own default in place, and the first two rows show
    /// that this default accepts "Android" and rejects "Linux".
    /// </summary>
    [Theory]
    [InlineData(null, "Linux", false)]
    [InlineData(null, "Android", true)]
    [InlineData("Linux", "Linux", true)]
    [InlineData("Windows", "Linux", false)]
    public void EnableForPlatform_keeps_its_object_only_on_its_platform(string? platform, string running, bool expectedActive)
    {
        using var host = new HeadlessHost();
        host.Application.platform = running;
        GameObject? target = null;
        host.Scenes.Register("platforms", _ =>
        {
            // The platform is assigned after AddComponent, so the component must not decide before
            // the scene factory has finished.
            target = new GameObject("store button");
            var component = target.AddComponent<EnableForPlatform>();
            if (platform is not null)
            {
                component.platform = platform;
            }
        });

        host.Scenes.LoadScene("platforms");

        Assert.Equal(expectedActive, target!.activeSelf);
    }

    /// <summary>
    /// The list records arrival order, so the test also fixes that quit comes before destruction
    /// during Shutdown.
    /// </summary>
    [Fact]
    public void ApplicationFocusDelegate_relays_focus_pause_quit_and_its_destruction()
    {
        using var host = new HeadlessHost();
        var relay = new GameObject("relay").AddComponent<ApplicationFocusDelegate>();
        var seen = new List<string>();
        relay.onApplicationFocus += f => seen.Add("focus " + f);
        relay.onApplicationPause += p => seen.Add("pause " + p);
        relay.onApplicationQuit += () => seen.Add("quit");
        relay.onDestroy += () => seen.Add("destroy");
        host.Step();

        host.SetFocused(false);
        host.SetPaused(true);
        host.SetPaused(false);
        host.SetFocused(true);
        host.Shutdown();

        Assert.Equal(["focus False", "pause True", "pause False", "focus True", "quit", "destroy"], seen);
    }

    /// <summary>
    /// With no handlers attached, both the focus change and the destruction must pass without
    /// throwing.
    /// </summary>
    [Fact]
    public void Events_without_subscribers_are_skipped()
    {
        using var host = new HeadlessHost();
        var relay = new GameObject("relay").AddComponent<ApplicationFocusDelegate>();
        host.Step();

        host.SetFocused(false);
        EngineObject.DestroyImmediate(relay.gameObject);

        Assert.True(relay.IsDestroyed);
    }
}
