/*
 * Checks how the build's variant and the stored preference decide between HD and SD, and what
 * follows for text sheets, sprite animations, frame pacing and the default interface material.
 * Built installs a device whose package meta-data names the variant, and it has to run before the
 * code that reads it. The tests then either call GraphicSettings' static methods or add it as a
 * component, which applies the settings as it is added.
 */
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;
using Halvern.Windows;
using Kestrune.Sprites;

namespace Halvern.Tests.Windows;

// Build kind, sprite scale and the sheets in memory are process-wide: nothing else runs while these change them.
[CollectionDefinition(nameof(GraphicSettingsTests), DisableParallelization = true)]
public sealed class GraphicSettingsCollection;

/// <summary>
/// The name must equal the one in the collection definition above, or its ban on parallel runs
/// would not cover these tests.
/// </summary>
[Collection(nameof(GraphicSettingsTests))]
public sealed class GraphicSettingsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        // Both values are static and outlive the host, so they are put back here for whichever
        // tests run next.
        SpriteAnimationPlayer.Scale = 1f;
        Graphic.defaultGraphicMaterial = null;
        host.Dispose();
    }

    // The build's variant is the package meta-data of this host's device.
    private static void Built(string? variant)
    {
        // Null stands for a build with no meta-data at all, which the settings treat as SD.
        var metaData = variant is null ? null : new Dictionary<string, string> { [GraphicSettings.BundleVariantMetaData] = variant };
        Kestrune.Util.System.Device = new Kestrune.Util.DesktopDevice(build: new Kestrune.Util.BuildMetadata(1, metaData));
    }

    /// <summary>
    /// HD and the graphic scale follow the build alone, while the archive variant prefers the
    /// stored value. A default build with sd stored therefore stays HD at scale 1 but loads sd
    /// archives. An unknown stored value such as "huge" is passed over for the build's own.
    /// </summary>
    [Theory]
    [InlineData("default", null, true, "default")]
    [InlineData("sd", null, false, "sd")]
    [InlineData(null, null, false, "sd")]
    [InlineData("default", "sd", true, "sd")]
    [InlineData("sd", "default", false, "default")]
    [InlineData("default", "huge", true, "default")]
    public void The_stored_variant_wins_for_archives_while_the_build_decides_HD(string? built, string? stored, bool hd, string variant)
    {
        Built(built);
        if (stored is not null)
        {
            PlayerPrefs.SetString(GraphicSettings.BundleVariantPreference, stored);
        }
        else
        {
            // A value left in the preferences would win over the build's variant, so rows without
            // one remove the key first.
            PlayerPrefs.DeleteKey(GraphicSettings.BundleVariantPreference);
        }
        Assert.Equal(hd, GraphicSettings.IsHD);
        Assert.Equal(variant, GraphicSettings.GetBundleVariant());
        Assert.Equal(hd ? 1f : 0.5f, GraphicSettings.GraphicScale);
        PlayerPrefs.DeleteKey(GraphicSettings.BundleVariantPreference);
    }

    [Fact]
    public void An_sd_build_halves_each_sheet_once_with_halves_to_even()
    {
        Built("sd");
        var sheet = new TextSpriteSheet(new Texture(64, 64, "sheet-a"), [new Rect(5, 7, 10, 14), new Rect(3, 1, 9, 6)]);
        GraphicSettings.ScaleTextSprites();
        GraphicSettings.ScaleTextSprites();
        // Halving 5, 7, 10, 14 gives 2.5, 3.5, 5, 7, and rounding halves to even makes that 2, 4,
        // 5, 7. The second glyph goes from 1.5, 0.5, 4.5, 3 to 2, 0, 4, 3. The second call must
        // change nothing, or the sizes would shrink again.
        Assert.Equal(new Rect(2, 4, 5, 7), sheet.glyphs[0].rect);
        Assert.Equal(new Rect(2, 0, 4, 3), sheet.glyphs[1].rect);

        // A sheet created after the first scaling is picked up by the next call, while the one
        // already halved keeps its size.
        var later = new TextSpriteSheet(new Texture(64, 64, "sheet-b"), [new Rect(5, 7, 10, 14)]);
        GraphicSettings.ScaleTextSprites();
        Assert.Equal(new Rect(2, 4, 5, 7), later.glyphs[0].rect);
        Assert.Equal(new Rect(2, 4, 5, 7), sheet.glyphs[0].rect);
    }

    [Fact]
    public void A_loading_screen_lifts_the_frame_pace_while_it_is_up_and_the_pace_returns_after_it()
    {
        new Engine.Core.GameObject("settings").AddComponent<GraphicSettings>();
        var loading = new Engine.Core.GameObject("loading").AddComponent<LoadingScreen>();
        host.Step();
        loading.Open();
        // No vertical sync and a target of -1 leave the frame loop without a cap, so loading is
        // not slowed to the display's pace.
        Assert.Equal((0, -1), (Engine.Platform.Application.vSyncCount, Engine.Platform.Application.targetFrameRate));
        // The screen is drawn a few times a second meanwhile, the frames between only loading.
        Assert.Equal(1.0 / 30, host.DrawInterval, 6);

        // What asks for the game's pace while loading (the lobby's managers waking up) waits for the screen to go.
        Halvern.Manager.FrameSettings.Apply();
        Assert.Equal(-1, Engine.Platform.Application.targetFrameRate);
        loading.ForceClose();
        Assert.Equal((1, 60), (Engine.Platform.Application.vSyncCount, Engine.Platform.Application.targetFrameRate));
        Assert.Equal(0, host.DrawInterval);

        // This time the screen is destroyed without being closed. It must not go on counting as
        // open, or the pace would stay lifted for good.
        loading.Open();
        Engine.Core.EngineObject.DestroyImmediate(loading.gameObject);
        Halvern.Manager.FrameSettings.Pace();
        Assert.Equal(60, Engine.Platform.Application.targetFrameRate);
    }

    [Fact]
    public void An_hd_build_leaves_sheets_alone_and_the_component_sets_the_frame_rate_and_sleep()
    {
        Built("default");
        var sheet = new TextSpriteSheet(new Texture(64, 64, "sheet-c"), [new Rect(5, 7, 10, 14)]);
        // No frame is stepped before the checks, so the settings must already be in force when
        // AddComponent returns.
        new Engine.Core.GameObject("settings").AddComponent<GraphicSettings>();
        Assert.Equal(new Rect(5, 7, 10, 14), sheet.glyphs[0].rect);
        Assert.Equal(60, Engine.Platform.Application.targetFrameRate);
        Assert.Equal(1, Engine.Platform.Application.vSyncCount);
        Assert.Equal(Engine.Platform.SleepTimeout.NeverSleep, Engine.Platform.Screen.sleepTimeout);
        Assert.Equal(1f, SpriteAnimationPlayer.Scale);
    }

    [Fact]
    public void An_sd_build_plays_sprite_animations_at_half_scale()
    {
        Built(null);
        new Engine.Core.GameObject("settings").AddComponent<GraphicSettings>();
        Assert.Equal(0.5f, SpriteAnimationPlayer.Scale);
    }

    [Fact]
    public void The_interface_draws_with_the_fast_default_shader_unless_a_graphic_has_its_own_material()
    {
        // Starting from null makes sure that the material seen below was set by the component.
        Graphic.defaultGraphicMaterial = null;
        new Engine.Core.GameObject("settings").AddComponent<GraphicSettings>();
        var canvas = new Engine.Core.GameObject("Canvas", rectTransform: true);
        canvas.AddComponent<Canvas>().renderMode = RenderMode.ScreenSpaceOverlay;
        var plain = Kestrune.UI.View.WindowRoot.Child<Image>(canvas.transform, "Plain");
        var own = Kestrune.UI.View.WindowRoot.Child<Image>(canvas.transform, "Own");
        own.material = new Material("Unlit/Color");
        host.Step(2);

        // A batch without a material shows up here as null, so the last check proves that no
        // graphic was drawn without the default or its own shader.
        var shaders = host.Recorder.LastBatches.Select(b => b.material?.ShaderName).ToList();
        Assert.Equal(GraphicSettings.InterfaceShader, Graphic.defaultGraphicMaterial!.ShaderName);
        Assert.Contains(GraphicSettings.InterfaceShader, shaders);
        Assert.Contains("Unlit/Color", shaders);
        Assert.DoesNotContain(null, shaders);
    }
}
