/*
 * Pins down how LobbyCamera places itself and owns its render texture. Its x position is the
 * default placement plus a page offset from -50 to 50 plus a small tilt offset from the gyroscope.
 * Inputs are set first and take effect at the next host step, so the tests step before reading the
 * position.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Kestrune.Tests.Platform;
using DeviceSystem = Kestrune.Util.System;

namespace Kestrune.Tests.ScreenComponents;

public sealed class LobbyCameraTests
{
    [Fact]
    public void Draws_into_a_screen_size_texture_that_is_released_with_it()
    {
        using var host = new HeadlessHost(540, 960);
        var lobby = new GameObject("lobby camera").AddComponent<LobbyCamera>();

        Assert.Same(lobby.Texture, lobby.Camera.targetTexture);
        Assert.Equal((540, 960), (lobby.Texture.Width, lobby.Texture.Height));

        EngineObject.DestroyImmediate(lobby.gameObject);

        Assert.True(lobby.Texture.IsReleased);
    }

    /// <summary>
    /// The plane is 100 units wide and centred on the default placement, so the offset is
    /// horizontal * 100 - 50: 0.25 gives -25, and with the default x of 5 the camera ends at -20.
    /// </summary>
    [Theory]
    [InlineData(0f, -50f)]
    [InlineData(0.25f, -25f)]
    [InlineData(1f, 50f)]
    public void Held_still_it_follows_the_page_scroll_across_the_plane_from_its_default_placement(float horizontal, float expectedX)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("lobby camera");
        go.transform.position = new Vector3(5f, 2f, -10f);
        var lobby = go.AddComponent<LobbyCamera>();
        host.Step();

        lobby.SetHorizontalPosition(horizontal);
        // Setting the scroll does not move the camera by itself; it still stands at page position
        // 0 until the next step.
        Assert.Equal(new Vector3(5f - 50f, 2f, -10f), go.transform.position);
        host.Step();

        Assert.Equal(new Vector3(5f + expectedX, 2f, -10f), go.transform.position);
    }

    [Fact]
    public void A_tilt_from_the_attitude_at_enabling_moves_it_and_re_enabling_makes_the_new_attitude_neutral()
    {
        using var host = new HeadlessHost();
        var device = new FakeDevice { GyroAttitude = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f) };
        DeviceSystem.Device = device;
        var lobby = new GameObject("lobby camera").AddComponent<LobbyCamera>();
        host.Step();
        Assert.Equal(-50f, lobby.transform.position.X, 4);

        // The turn from 0.4 to 0.8 rad counts as a 0.4 rad tilt, since 0.4 was neutral at
        // enabling. That shifts x by about 0.99, to roughly -49.01.
        device.GyroAttitude = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.8f);
        host.Step();
        var tilted = lobby.transform.position.X;
        lobby.enabled = false;
        lobby.transform.position = Vector3.Zero;
        // Enabling again takes 0.8 rad as neutral, so the tilt part drops to zero and the -50 of
        // page position 0 remains.
        lobby.enabled = true;
        host.Step();

        // q.y of a 0.4 rad turn about y is sin(0.2); times the sensitivity 0.05 and the plane width 100.
        Assert.Equal(-50f + (MathF.Sin(0.2f) * 0.05f * 100f), tilted, 3);
        Assert.Equal(-50f, lobby.transform.position.X, 4);
    }

    [Fact]
    public void RestoreDefault_returns_to_the_stored_placement()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("lobby camera");
        go.transform.position = new Vector3(1f, 2f, 3f);
        var lobby = go.AddComponent<LobbyCamera>();
        // Moves the camera off its placement first, so that the restore has something to undo.
        lobby.SetPosition(new Vector2(1f, 1f));

        lobby.RestoreDefault();

        Assert.Equal(new Vector3(1f, 2f, 3f), go.transform.position);
        Assert.Equal(Vector3.UnitZ, go.transform.forward);
        Assert.IsType<Camera>(lobby.Camera);
    }
}
