using System.Numerics;
using System.Text.Json;
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

using PackedSkin = (System.Collections.Generic.List<(string Name, int Width, System.Numerics.Vector4 Border, int SourceWidth)> Pieces, Engine.Rendering.Texture Texture, Engine.Mathematics.Rect[] Rects);

namespace Halvern.Windows;

/// <summary>
/// The pieces windows are drawn with (panels, buttons, tabs, bars, badges, switches, ribbons), read once per host
/// from the shipped archive "ui/skin": a picture per piece and its nine-slice borders, so each piece scales to any size
/// with its corners kept. Most pieces are drawn in greys and take their colour from the image's tint. Without the
/// archive (a test host with no built content) images keep their plain colour.
/// </summary>
public static class UiSkin
{
    public const string ArchiveName = "ui/skin";
    public const string SlicesAsset = "slices";

    public const string Button = "button";
    public const string ButtonPressed = "button_pressed";
    public const string ButtonDisabled = "button_disabled";
    public const string Panel = "panel";
    public const string Plate = "plate";
    public const string Tab = "tab";
    public const string Track = "track";
    public const string Fill = "fill";
    public const string Badge = "badge";
    public const string ToggleOff = "toggle_off";
    public const string ToggleOn = "toggle_on";
    public const string TopBar = "topbar";
    public const string BottomBar = "bottombar";
    public const string Ribbon = "ribbon";
    public const string Energy = "energy";
    public const string Select = "select";
    public const string Bubble = "bubble";
    public const string StarLit = "star_lit";
    public const string StarDim = "star_dim";
    public const string Spinner = "spinner";
    public const string Lamp = "lamp";
    public const string Warning = "warning";
    public const string Arrow = "arrow";
    public const string Target = "target";

    private static EngineHost? loadedFor;
    private static Task? preloading;
    private static string? preloadPath;
    private static PackedSkin? preloaded;
    private static Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    /// <summary>The piece's picture with its borders; null without the skin or such a piece.</summary>
    public static Sprite? Get(string piece)
    {
        var host = EngineHost.Current;
        if (host is null)
        {
            return null;
        }
        if (!ReferenceEquals(host, loadedFor) || (sprites.TryGetValue(piece, out var known) && known.texture.IsReleased))
        {
            loadedFor = host;
            sprites = Load(Folder(host), GraphicSettings.GetBundleVariant());
        }
        return sprites.GetValueOrDefault(piece);
    }

    /// <summary>
    /// Draws <paramref name="image"/> with the piece, nine-sliced when the piece has borders (a filled image stays
    /// filled); unchanged without it.
    /// </summary>
    public static Image Apply(Image image, string piece)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (Get(piece) is { } sprite)
        {
            image.sprite = sprite;
            if (sprite.border != Vector4.Zero)
            {
                image.type = Image.Type.Sliced;
            }
        }
        return image;
    }

    /// <summary>
    /// As <see cref="Apply"/> for a piece drawn in its own colours (leather, brass, a switch's track): the image's tint
    /// becomes white. Without the piece the image keeps its plain colour.
    /// </summary>
    public static Image ApplyOwnColours(Image image, string piece)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (Get(piece) is not null)
        {
            Apply(image, piece).color = Engine.Mathematics.Color.white;
        }
        return image;
    }

    /// <summary>
    /// Draws a bar's filler (an image filling its groove) with the shaded fill piece, inside the groove's lip; unchanged
    /// without the skin.
    /// </summary>
    public static Image ApplyFill(Image filler)
    {
        ArgumentNullException.ThrowIfNull(filler);
        if (Get(Fill) is not null)
        {
            Apply(filler, Fill);
            Kestrune.UI.View.WindowRoot.Place(filler.rectTransform, 0.015f, 0.12f, 0.985f, 0.88f);
        }
        return filler;
    }

    /// <summary>
    /// How far the pressed button's face sits below the raised one's, in canvas units (button_pressed.svg draws its
    /// face 5 px lower than button.svg, and its borders keep a pixel a canvas unit).
    /// </summary>
    public const float PressDepth = 5f;

    /// <summary>
    /// A raised button of the image's colour that sinks and darkens while pressed, its caption going down with the
    /// face, and turns flat and grey with a dimmed caption when it cannot be pressed (<see cref="ButtonLook"/>). The
    /// state tints are eased, since the pictures now show the press.
    /// </summary>
    public static Engine.UI.Button Dress(Engine.UI.Button button, Image image, Text? caption)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (Get(Button) is null)
        {
            return button;
        }
        Apply(image, Button);
        button.targetGraphic = image;
        var look = button.gameObject.AddComponent<ButtonLook>();
        look.control = button;
        look.face = image;
        look.caption = caption;
        look.pressDepth = PressDepth;
        look.disabledSprite = Get(ButtonDisabled);
        var colors = button.colors;
        colors.pressedColor = new Engine.Mathematics.Color(0.92f, 0.92f, 0.92f, 1f);
        colors.disabledColor = Engine.Mathematics.Color.white;
        button.colors = colors;
        button.spriteState = new SpriteState { pressedSprite = Get(ButtonPressed) };
        return button;
    }

    /// <summary>The pieces of the skin archive in <paramref name="folder"/>; none (with a warning) when it is missing or unreadable.</summary>
    public static Dictionary<string, Sprite> Load(string folder, string variant)
    {
        var result = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        if (ArchivePath(folder, variant) is not { } path)
        {
            return result;
        }
        try
        {
            var (pieces, texture, rects) = TakePreloaded(path) ?? Pack(path);
            for (int i = 0; i < pieces.Count; i++)
            {
                var (name, width, border, sourceWidth) = pieces[i];
                // The "sd" pictures are drawn at half size: their borders and their pixels per unit halve with them,
                // so a piece covers the same canvas units in both.
                float scale = sourceWidth / (float)width;
                result[name] = new Sprite(texture, rects[i], new Vector2(0.5f, 0.5f), 100f * scale, name) { border = border * scale };
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or AssetArchiveException or KeyNotFoundException or InvalidCastException)
        {
            Log.Warning($"windows are drawn flat: the skin {path} could not be read ({e.Message})");
            result.Clear();
        }
        return result;
    }

    /// <summary>
    /// Reads and packs the skin of <paramref name="host"/>'s variant on a worker, so the first window drawn with it finds
    /// it ready; its failure is told when that window asks for it.
    /// </summary>
    public static void Preload(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (ArchivePath(Path.Combine(host.Folders.ReadOnlyPath, "AssetBundles", "Android"), GraphicSettings.GetBundleVariant()) is not { } path)
        {
            return;
        }
        preloadPath = path;
        preloading = Task.Run(() => preloaded = Pack(path));
    }

    // The preloaded skin when it is of the archive at path (waited for); null when none was asked for it.
    private static PackedSkin? TakePreloaded(string path)
    {
        var task = preloading;
        var taken = preloadPath;
        preloading = null;
        preloadPath = null;
        if (task is null)
        {
            return null;
        }
        task.GetAwaiter().GetResult();
        var packed = preloaded;
        preloaded = null;
        return taken == path ? packed : null;
    }

    // The pieces of the archive at path with their sizes, packed into one texture with each one's rect.
    private static PackedSkin Pack(string path)
    {
        var archive = AssetArchive.Open(path, ArchiveName);
        var pieces = ReadSlices(archive.LoadText(SlicesAsset).Bytes, $"{path}:{SlicesAsset}")
            .Select(p => (Name: p.Key, p.Value.Width, p.Value.Border, Texture: archive.LoadTexture(p.Key)))
            .ToList();
        // One texture for every piece, so a window's skinned images draw in one batch.
        // Nothing writes it again: once on the GPU its pixels live there only.
        var (texture, rects) = Atlas(pieces.Select(p => p.Texture).ToList(), "ui skin");
        texture.KeepPixels = false;
        return (pieces.Select(p => (p.Name, p.Width, p.Border, p.Texture.Width)).ToList(), texture, rects);
    }

    /// <summary>
    /// Pictures of the skin archive kept outside the slices, in the current host's variant, packed into one texture
    /// of their own that keeps its pixels (so it serves every host); each one's rect, origin bottom-left. Null without
    /// the skin or any of them.
    /// </summary>
    public static (Texture Texture, Engine.Mathematics.Rect[] Rects)? LoadPictures(IReadOnlyList<string> names, string textureName)
    {
        ArgumentNullException.ThrowIfNull(names);
        if (EngineHost.Current is not { } host
            || ArchivePath(Folder(host), GraphicSettings.GetBundleVariant()) is not { } path)
        {
            return null;
        }
        try
        {
            var archive = AssetArchive.Open(path, ArchiveName);
            return Atlas(names.Select(archive.LoadTexture).ToList(), textureName);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or AssetArchiveException or KeyNotFoundException or InvalidCastException)
        {
            Log.Warning($"pictures of amounts are drawn plain: the skin {path} could not be read ({e.Message})");
            return null;
        }
    }

    private static string Folder(EngineHost host) => Path.Combine(host.Folders.ReadOnlyPath, "AssetBundles", "Android");

    // The variant's archive, else the plain one; null when neither is there.
    private static string? ArchivePath(string folder, string variant)
    {
        var path = Path.Combine(folder, $"{ArchiveName}.{variant}.bundle");
        if (File.Exists(path))
        {
            return path;
        }
        path = Path.Combine(folder, ArchiveName + ".bundle");
        return File.Exists(path) ? path : null;
    }

    // The pictures packed into one texture, and each one's rect (origin bottom-left).
    private static (Texture Texture, Engine.Mathematics.Rect[] Rects) Atlas(IReadOnlyList<Texture> pictures, string name)
    {
        var places = Pack(pictures.Select(p => (p.Width, p.Height)).ToList(), out int atlasWidth, out int atlasHeight);
        var atlas = new Engine.Mathematics.Color32[atlasWidth * atlasHeight];
        var rects = new Engine.Mathematics.Rect[pictures.Count];
        for (int i = 0; i < pictures.Count; i++)
        {
            Blit(pictures[i], atlas, atlasWidth, places[i].X, places[i].Y);
            rects[i] = new Engine.Mathematics.Rect(places[i].X, atlasHeight - places[i].Y - pictures[i].Height, pictures[i].Width, pictures[i].Height);
        }
        // The packed buffer is the texture's own: the atlas lives once.
        return (Texture.Adopt(atlasWidth, atlasHeight, atlas, name), rects);
    }

    /// <summary>Space kept round each piece in the atlas, filled with its edge pixels so filtering never reaches a neighbour.</summary>
    public const int Padding = 2;

    /// <summary>
    /// Places rectangles in rows, tallest first, in an atlas 512 pixels wide (wider for a wider piece) and as tall as
    /// they need, a power of two; returns each one's top-left corner (row 0 at the top), padding included.
    /// </summary>
    public static List<(int X, int Y)> Pack(IReadOnlyList<(int Width, int Height)> sizes, out int width, out int height)
    {
        ArgumentNullException.ThrowIfNull(sizes);
        width = 512;
        foreach (var (w, _) in sizes)
        {
            while (w + (2 * Padding) > width)
            {
                width *= 2;
            }
        }
        var places = new (int X, int Y)[sizes.Count];
        int x = 0, y = 0, rowHeight = 0;
        foreach (int i in Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].Height).ThenBy(i => i))
        {
            var (w, h) = (sizes[i].Width + (2 * Padding), sizes[i].Height + (2 * Padding));
            if (x + w > width)
            {
                x = 0;
                y += rowHeight;
                rowHeight = 0;
            }
            places[i] = (x + Padding, y + Padding);
            x += w;
            rowHeight = Math.Max(rowHeight, h);
        }
        height = 1;
        while (height < y + rowHeight)
        {
            height *= 2;
        }
        return [.. places];
    }

    // Copies the picture to (left, top) of the atlas, repeating its edge pixels into the padding round it.
    private static void Blit(Texture source, Engine.Mathematics.Color32[] atlas, int atlasWidth, int left, int top)
    {
        var pixels = source.Pixels;
        for (int y = -Padding; y < source.Height + Padding; y++)
        {
            int sy = Math.Clamp(y, 0, source.Height - 1);
            for (int x = -Padding; x < source.Width + Padding; x++)
            {
                int sx = Math.Clamp(x, 0, source.Width - 1);
                atlas[((top + y) * atlasWidth) + left + x] = pixels[(sy * source.Width) + sx];
            }
        }
    }

    /// <summary>
    /// Reads the slices document: {"pieces": {NAME: {"width": full-size pixels, "border": [left, bottom, right, top]}}}.
    /// </summary>
    /// <exception cref="InvalidDataException">The document is malformed; the message names the place.</exception>
    public static Dictionary<string, (int Width, Vector4 Border)> ReadSlices(ReadOnlySpan<byte> json, string where)
    {
        var result = new Dictionary<string, (int, Vector4)>(StringComparer.Ordinal);
        try
        {
            using var document = JsonDocument.Parse(json.ToArray());
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("pieces", out var pieces) || pieces.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"{where}: no \"pieces\" object");
            }
            foreach (var piece in pieces.EnumerateObject())
            {
                var at = $"{where}: piece '{piece.Name}'";
                if (piece.Value.ValueKind != JsonValueKind.Object
                    || !piece.Value.TryGetProperty("width", out var w) || !w.TryGetInt32(out var width) || width <= 0)
                {
                    throw new InvalidDataException($"{at} needs a positive \"width\"");
                }
                if (!piece.Value.TryGetProperty("border", out var b) || b.ValueKind != JsonValueKind.Array || b.GetArrayLength() != 4
                    || b.EnumerateArray().Any(n => !n.TryGetInt32(out var v) || v < 0 || v > width))
                {
                    throw new InvalidDataException($"{at} needs a \"border\" of four whole pixels from 0 to its width");
                }
                var n = b.EnumerateArray().Select(e => (float)e.GetInt32()).ToArray();
                result[piece.Name] = (width, new Vector4(n[0], n[1], n[2], n[3]));
            }
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{where}: not a JSON document ({e.Message})", e);
        }
        return result;
    }
}
