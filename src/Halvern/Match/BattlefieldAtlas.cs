using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using Kestrune.Sprites;

namespace Halvern.Match;

/// <summary>
/// Packs the pictures and animation frames of the battlefield archives into a few shared textures, each distinct frame
/// once (a figure's states repeat the same few poses), so the units, shots and effects of a fight draw from one
/// texture and batch together. The animations the archives hand out are moved onto the packed textures in place.
/// Sheets and pictures are added one at a time and each distinct frame is copied out as it is found, so no decoded
/// sheet need live beside the frames.
/// </summary>
public sealed class BattlefieldAtlas
{
    public const int PageSize = 2048;
    private const int Gap = 2;

    private readonly record struct Cell(Color32[] Pixels, int Width, int Height);

    private readonly List<Cell> cells = [];
    private readonly Dictionary<(int W, int H, ulong Hash), List<int>> byContent = [];
    private readonly List<(Sprite?[] Sprites, int Frame, int Cell)> frames = [];
    private readonly List<(string Archive, string Entry, int Cell)> pictures = [];

    /// <summary>
    /// Takes in the frames of a sheet's animation: each distinct one is copied out of the sheet's atlas (read through
    /// a transient decode when the sheet was left undecoded), so nothing of the sheet need stay.
    /// </summary>
    /// <exception cref="FormatException">The sheet's atlas cannot be decoded.</exception>
    public void Add(SpriteSheetAsset sheet, SpriteAnimation animation)
    {
        sheet.ReadAtlasPixels((Atlas: this, Animation: animation, Width: sheet.Atlas.Width, Height: sheet.Atlas.Height), static (pixels, s) =>
        {
            foreach (var direction in s.Animation.directions)
            {
                var sprites = direction.sprites ?? [];
                for (int f = 0; f < sprites.Length; f++)
                {
                    if (sprites[f] is { } sprite)
                    {
                        int top = s.Height - (int)sprite.rect.y - (int)sprite.rect.height;
                        s.Atlas.frames.Add((sprites, f, s.Atlas.Intern(pixels, s.Width, (int)sprite.rect.x, top, (int)sprite.rect.width, (int)sprite.rect.height)));
                    }
                }
            }
        });
    }

    /// <summary>Takes in a picture of an archive, copied out, to be handed back by <see cref="Finish"/> under its archive and entry.</summary>
    public void Add(string archive, string entry, Texture picture) =>
        pictures.Add((archive, entry, Intern(picture.Pixels, picture.Width, 0, 0, picture.Width, picture.Height)));

    /// <summary>Lays out every frame and picture taken in on the packed textures and moves the animations onto them.</summary>
    /// <exception cref="FormatException">A picture is larger than a page.</exception>
    public Dictionary<(string Archive, string Entry), Sprite> Finish(out int pages)
    {
        var places = Place(cells, out pages);
        var textures = new Texture[pages];
        for (int p = 0; p < pages; p++)
        {
            int height = places.Where(c => c.Page == p).Max(c => c.Top + cells[c.Index].Height);
            textures[p] = new Texture(PageSize, height, "battlefield atlas " + p);
        }
        foreach (var (page, x, top, index) in places)
        {
            var c = cells[index];
            var into = textures[page].Pixels;
            for (int row = 0; row < c.Height; row++)
            {
                Array.Copy(c.Pixels, row * c.Width, into, ((top + row) * PageSize) + x, c.Width);
            }
        }
        foreach (var t in textures)
        {
            // Drawn only: once on the GPU the pages need no memory copy.
            t.KeepPixels = false;
            t.Apply();
        }
        var placed = places.ToDictionary(p => p.Index);
        // Sprite rectangles count rows from the bottom of their texture.
        Rect RectOf(int index)
        {
            var (page, x, top, _) = placed[index];
            var c = cells[index];
            return new Rect(x, textures[page].Height - top - c.Height, c.Width, c.Height);
        }
        foreach (var (sprites, f, index) in frames)
        {
            var s = sprites[f]!;
            sprites[f] = new Sprite(textures[placed[index].Page], RectOf(index), s.pivot, s.pixelsPerUnit, s.name);
        }
        var result = new Dictionary<(string, string), Sprite>();
        foreach (var (archive, entry, index) in pictures)
        {
            result[(archive, entry)] = new Sprite(textures[placed[index].Page], RectOf(index), new Vector2(0.5f, 0.5f), 100f, entry);
        }
        // The pages hold every cell now.
        cells.Clear();
        byContent.Clear();
        frames.Clear();
        pictures.Clear();
        return result;
    }

    // The index of the cell with these pixels, copied out of the source the first time they are seen.
    private int Intern(ReadOnlySpan<Color32> from, int stride, int x, int top, int width, int height)
    {
        var key = (width, height, Hash(from, stride, x, top, width, height));
        if (!byContent.TryGetValue(key, out var same))
        {
            same = new List<int>(1);
            byContent[key] = same;
        }
        foreach (int i in same)
        {
            if (SamePixels(cells[i], from, stride, x, top))
            {
                return i;
            }
        }
        var pixels = new Color32[width * height];
        for (int row = 0; row < height; row++)
        {
            from.Slice(((top + row) * stride) + x, width).CopyTo(pixels.AsSpan(row * width));
        }
        cells.Add(new Cell(pixels, width, height));
        same.Add(cells.Count - 1);
        return cells.Count - 1;
    }

    // Shelves, tallest first: each cell at the next free place of its row, a new row when it does not fit, a new page
    // when the rows are full.
    private static List<(int Page, int X, int Top, int Index)> Place(List<Cell> cells, out int pages)
    {
        var places = new List<(int, int, int, int)>(cells.Count);
        int page = 0, x = 0, top = 0, shelf = 0;
        foreach (int i in Enumerable.Range(0, cells.Count).OrderByDescending(i => cells[i].Height).ThenBy(i => i))
        {
            var c = cells[i];
            if (c.Width > PageSize || c.Height > PageSize)
            {
                throw new FormatException($"a battlefield picture of {c.Width}x{c.Height} is larger than the atlas page ({PageSize})");
            }
            if (x + c.Width > PageSize)
            {
                x = 0;
                top += shelf + Gap;
                shelf = 0;
            }
            if (top + c.Height > PageSize)
            {
                page++;
                x = 0;
                top = 0;
                shelf = 0;
            }
            places.Add((page, x, top, i));
            x += c.Width + Gap;
            shelf = Math.Max(shelf, c.Height);
        }
        pages = cells.Count == 0 ? 0 : page + 1;
        return places;
    }

    private static ulong Hash(ReadOnlySpan<Color32> pixels, int stride, int x, int top, int width, int height)
    {
        ulong h = 14695981039346656037UL;
        for (int row = 0; row < height; row++)
        {
            foreach (var p in pixels.Slice(((top + row) * stride) + x, width))
            {
                h = (h ^ (uint)(p.r | (p.g << 8) | (p.b << 16) | (p.a << 24))) * 1099511628211UL;
            }
        }
        return h;
    }

    private static bool SamePixels(Cell cell, ReadOnlySpan<Color32> pixels, int stride, int x, int top)
    {
        for (int row = 0; row < cell.Height; row++)
        {
            if (!cell.Pixels.AsSpan(row * cell.Width, cell.Width).SequenceEqual(pixels.Slice(((top + row) * stride) + x, cell.Width)))
            {
                return false;
            }
        }
        return true;
    }
}
