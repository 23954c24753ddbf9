using Engine.Core;
using Engine.Platform;
using Engine.Storage;
using Engine.UI;
using Kestrune.AssetBundles;
using Kestrune.Sprites;

namespace Halvern.Windows;

/// <summary>
/// Which build runs (HD, or SD with pictures at half size) and which archive variant to load; as a component of the
/// first scene it sets the frame rate, keeps the screen lit, and halves the text sprites of an SD build.
/// </summary>
public sealed class GraphicSettings : Behaviour
{
    /// <summary>The stored preference naming the archive variant.</summary>
    public const string BundleVariantPreference = "BUNDLE_VARIANT";

    /// <summary>The build's meta-data value naming its variant.</summary>
    public const string BundleVariantMetaData = "bundlevariant";

    /// <summary>The shader the whole interface draws with.</summary>
    public const string InterfaceShader = "UI/Fast-Default";

    /// <summary>The sheets already halved, so each is halved once per process.</summary>
    private static readonly HashSet<TextSpriteSheet> scaledObjects = new(ReferenceEqualityComparer.Instance);

    /// <summary>True exactly when the build's "bundlevariant" (the device's package meta-data) is "default".</summary>
    public static bool IsHD => ReadBuildVariant() == BundleVariant.Default;

    /// <summary>1 in an HD build, 0.5 in an SD build.</summary>
    public static float GraphicScale => IsHD ? 1f : 0.5f;

    /// <summary>The factor from a sprite's pixel size to its layout size: 1 in an HD build, 2 in an SD build.</summary>
    public static float PictureFactor => IsHD ? 1f : 2f;

    /// <summary>
    /// Fits <paramref name="image"/> to <paramref name="picture"/>: its pivot and its size at the build's picture factor.
    /// No picture leaves the image as it was.
    /// </summary>
    public static void FitToPicture(Image image, Engine.Rendering.Sprite? picture)
    {
        if (picture is null || picture.rect.width <= 0 || picture.rect.height <= 0)
        {
            return;
        }
        // The sprite's pivot is already a fraction of its size.
        var rect = image.rectTransform;
        rect.pivot = picture.pivot;
        rect.sizeDelta = new System.Numerics.Vector2(picture.rect.width * PictureFactor, picture.rect.height * PictureFactor);
    }

    /// <summary>
    /// The archive variant: the stored "BUNDLE_VARIANT" when it names a known variant, otherwise "default" in an HD
    /// build and "sd" in any other. Reads the store each call; never fails.
    /// </summary>
    public static string GetBundleVariant()
    {
        var stored = PlayerPrefs.HasKey(BundleVariantPreference) ? PlayerPrefs.GetString(BundleVariantPreference) : null;
        return BundleVariant.Choose(stored, IsHD);
    }

    /// <summary>In an SD build, halves every text sprite sheet in memory not halved yet; nothing in an HD build.</summary>
    public static void ScaleTextSprites()
    {
        if (IsHD)
        {
            return;
        }
        foreach (var sheet in TextSpriteSheet.Loaded())
        {
            Halve(sheet);
        }
    }

    /// <summary>Halves one sheet's glyph rectangles (halves rounded to even), once per sheet; false when it was done before.</summary>
    public static bool Halve(TextSpriteSheet sheet)
    {
        ArgumentNullException.ThrowIfNull(sheet);
        if (!scaledObjects.Add(sheet))
        {
            return false;
        }
        var glyphs = sheet.glyphs;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var r = g.rect;
            g.rect = new Engine.Mathematics.Rect(Half(r.x), Half(r.y), Half(r.width), Half(r.height));
            glyphs[i] = g;
        }
        return true;
    }

    /// <summary>Marks a sheet drawn at its variant's size already (as the skin's pictures are), so it is never halved.</summary>
    public static void KeepSize(TextSpriteSheet sheet)
    {
        ArgumentNullException.ThrowIfNull(sheet);
        scaledObjects.Add(sheet);
    }

    private static float Half(float v) => MathF.Round(v * 0.5f, MidpointRounding.ToEven);

    protected override void Awake()
    {
        Halvern.Manager.FrameSettings.Pace();
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        SpriteAnimationPlayer.Scale = GraphicScale;
        if (Graphic.defaultGraphicMaterial?.ShaderName != InterfaceShader)
        {
            Graphic.defaultGraphicMaterial = new Engine.Rendering.Material(InterfaceShader) { Name = "Default UI Material" };
        }
        ScaleTextSprites();
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnApplicationPause(bool paused) =>
        Screen.sleepTimeout = paused ? SleepTimeout.SystemSetting : SleepTimeout.NeverSleep;

    protected override void OnApplicationQuit() => Screen.sleepTimeout = SleepTimeout.SystemSetting;

    private static string? ReadBuildVariant()
    {
        try
        {
            return Kestrune.Util.System.GetMetaData(BundleVariantMetaData);
        }
        catch (Exception e) when (e is IOException or FormatException or InvalidOperationException)
        {
            return null;
        }
    }
}
