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
/// </summary>
public static class BattlefieldAtlas
{
    public const int PageSize = 2048;
    private const int Gap = 2;

    private readonly record struct Cell(Texture Source, int X, int Top, int Width, int Height);

    /// <summary>The archives' pictures as sprites on the packed textures, by archive and entry name; their animations now draw from them too.</summary>
    /// <exception cref="FormatException">A picture or animation of an archive is malformed.</exception>
    public static Dictionary<(string Archive, string Entry), Sprite> Pack(IReadOnlyList<AssetArchive> archives, out int pages)
    {
        var cells = new List<Cell>();
        var byContent = new Dictionary<(int W, int H, ulong Hash), List<int>>();
        var frames = new List<(Sprite?[] Sprites, int Frame, int Cell)>();
        var pictures = new List<(string Archive, string Entry, int Cell)>();
        foreach (var archive in archives)
        {
            foreach (var entry in archive.Entries)
            {
                switch (archive.Load(entry.Name))
                {
                    case SpriteSheetAsset sheet:
                        foreach (var direction in SpriteAnimationReader.Read(sheet, archive.Name).directions)
                        {
                            var sprites = direction.sprites ?? [];
                            for (int f = 0; f < sprites.Length; f++)
                            {
                                if (sprites[f] is { } s)
                                {
                                    int top = s.texture.Height - (int)s.rect.y - (int)s.rect.height;
                                    frames.Add((sprites, f, Intern(new Cell(s.texture, (int)s.rect.x, top, (int)s.rect.width, (int)s.rect.height))));
                                }
                            }
                        }
                        break;
                    case Texture texture:
                        pictures.Add((archive.Name, entry.Name, Intern(new Cell(texture, 0, 0, texture.Width, texture.Height))));
                        break;
                }
            }
        }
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
            for (int row = 0; row < c.Height; row++)
            {
                Array.Copy(c.Source.Pixels, ((c.Top + row) * c.Source.Width) + c.X, textures[page].Pixels, ((top + row) * PageSize) + x, c.Width);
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
        return result;

        int Intern(Cell cell)
        {
            var key = (cell.Width, cell.Height, Hash(cell));
            if (!byContent.TryGetValue(key, out var same))
            {
                same = new List<int>(1);
                byContent[key] = same;
            }
            foreach (int i in same)
            {
                if (SamePixels(cells[i], cell))
                {
                    return i;
                }
            }
            cells.Add(cell);
            same.Add(cells.Count - 1);
            return cells.Count - 1;
        }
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

    private static ulong Hash(Cell c)
    {
        ulong h = 14695981039346656037UL;
        for (int row = 0; row < c.Height; row++)
        {
            int start = ((c.Top + row) * c.Source.Width) + c.X;
            for (int i = start; i < start + c.Width; i++)
            {
                var p = c.Source.Pixels[i];
                h = (h ^ (uint)(p.r | (p.g << 8) | (p.b << 16) | (p.a << 24))) * 1099511628211UL;
            }
        }
        return h;
    }

    private static bool SamePixels(Cell a, Cell b)
    {
        for (int row = 0; row < a.Height; row++)
        {
            var ra = a.Source.Pixels.AsSpan(((a.Top + row) * a.Source.Width) + a.X, a.Width);
            var rb = b.Source.Pixels.AsSpan(((b.Top + row) * b.Source.Width) + b.X, b.Width);
            if (!ra.SequenceEqual(rb))
            {
                return false;
            }
        }
        return true;
    }
}
