/*
 * Checks the archive format from both ends: ArchiveWriter packs named entries into bytes, and
 * AssetArchive reads the table, finds entries by name and decodes them by kind. Most tests start
 * from Sample, whose entry order matters to the lookups and to the byte patches. Errors in the
 * table appear when the archive is opened, while a bad payload is noticed when its entry is
 * loaded. Sprite sheets can also be loaded with their atlas left undecoded, and then bad pixels
 * surface when they are read.
 */
using System.Buffers.Binary;
using System.Text;
using Engine.Assets;
using Engine.Imaging;
using Engine.Mathematics;
using Engine.Tests.Imaging;

namespace Engine.Tests.Assets;

public class AssetArchiveTests
{
    /// <summary>
    /// The template has to stay first: it is the main asset, it wins over the picture of the same
    /// stem, and the damage cases patch its table row.
    /// </summary>
    private static byte[] Sample()
    {
        var w = new ArchiveWriter();
        w.Add("ui/images/gold.tpl", AssetKind.Template, """{"builder":"cardImage","picture":"gold.png"}"""u8);
        w.Add("ui/images/gold.png", AssetKind.Texture, PngCodec.Encode([new Color32(1, 2, 3, 4), new Color32(5, 6, 7, 8)], 2, 1));
        // Starts with a byte order mark, which LoadText must drop to return plain hello.
        w.Add("ui/images/notes.txt", AssetKind.Text, "\uFEFFhello"u8);
        w.Add("data/stats.json", AssetKind.Json, """{"a":1}"""u8);
        w.Add("audio/click.wav", AssetKind.Sound, WavCodec.Encode([1, -1, 300, -300], 1, 22050));
        return w.ToArray();
    }

    [Fact]
    public void Written_entries_load_back_as_their_kinds()
    {
        var archive = AssetArchive.FromBytes(Sample(), "ui/images/gold");

        Assert.Equal(["ui/images/gold.tpl", "ui/images/gold.png", "ui/images/notes.txt", "data/stats.json", "audio/click.wav"], archive.Names);
        Assert.Equal("cardImage", archive.LoadTemplate("ui/images/gold.tpl").Builder);
        var texture = archive.LoadTexture("ui/images/gold.png");
        Assert.Equal(new Color32(5, 6, 7, 8), texture.GetPixel(1, 0));
        Assert.Equal("hello", archive.LoadText("notes").Text);
        Assert.Equal(AssetKind.Json, archive.LoadText("data/stats").Kind);
        Assert.Equal([1, -1, 300, -300], archive.LoadSound("click").Samples);
        // A second load returns the same object, so callers share one texture per entry.
        Assert.Same(texture, archive.Load("ui/images/gold.png"));
    }

    /// <summary>
    /// Lookup ignores case, takes backslashes as slashes, and accepts a bare file name without its
    /// folder. Two entries share the stem gold, so asking without an extension gives the template,
    /// which was added first.
    /// </summary>
    [Theory]
    [InlineData("ui/images/gold.png", "ui/images/gold.png")]
    [InlineData("UI/Images/GOLD.PNG", "ui/images/gold.png")]
    [InlineData("ui/images/gold", "ui/images/gold.tpl")] // without extension the first entry of that stem wins
    [InlineData("gold.png", "ui/images/gold.png")]
    [InlineData("Gold", "ui/images/gold.tpl")]
    [InlineData("", "ui/images/gold.tpl")] // empty: the archive's main (first) asset
    [InlineData("ui\\images\\gold.png", "ui/images/gold.png")]
    public void Names_are_found_without_case_with_or_without_extension(string asked, string found)
    {
        var archive = AssetArchive.FromBytes(Sample(), "a");

        Assert.True(archive.TryFind(asked, out var entry));
        Assert.Equal(found, entry.Name);
    }

    [Fact]
    public void Missing_asset_and_wrong_type_name_the_archive_and_entry()
    {
        var archive = AssetArchive.FromBytes(Sample(), "ui/images/gold");

        Assert.False(archive.Has("silver"));
        Assert.Contains("archive 'ui/images/gold' has no asset 'silver'", Assert.Throws<KeyNotFoundException>(() => archive.Load("silver")).Message);
        // The name click does find an entry, but a sound, so the error is a failed cast and not a
        // missing key.
        var wrong = Assert.Throws<InvalidCastException>(() => archive.LoadTexture("click"));
        Assert.Contains("entry 'audio/click.wav'", wrong.Message);
        Assert.Contains("not a Texture", wrong.Message);
    }

    [Fact]
    public void Unload_releases_loaded_textures_only_when_asked()
    {
        // Two separate archives, because unloading ends the use of an archive and each choice
        // needs its own texture. Loading after Unload throws ObjectDisposedException.
        var keep = AssetArchive.FromBytes(Sample(), "k");
        var kept = keep.LoadTexture("gold.png");
        keep.Unload(releaseLoadedAssets: false);
        var drop = AssetArchive.FromBytes(Sample(), "d");
        var dropped = drop.LoadTexture("gold.png");
        drop.Unload(releaseLoadedAssets: true);

        Assert.False(kept.IsReleased);
        Assert.True(dropped.IsReleased);
        Assert.Throws<ObjectDisposedException>(() => drop.Load("gold.png"));
    }

    // Offsets into one table row of Sample(): row 0 starts at byte 12 with a u16 name length.
    private static int FirstRowFixed(byte[] a) => 12 + 2 + BinaryPrimitives.ReadUInt16LittleEndian(a.AsSpan(12));

    /// <summary>
    /// Each case damages one field. The version is at byte 4, the entry count at 8, and row 0 at
    /// 12. Its name is 18 bytes long, so FirstRowFixed is 12 + 2 + 18 = 32: the kind byte is there,
    /// the payload offset at 33 and the length at 37, all little-endian. F0 FF FF 00 thus reads as
    /// 16777200. Byte 14 is the first of the name, so the last case makes it "../images/gold.tpl".
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damage() => new()
    {
        { "bad magic", a => Patch(a, 0, "ZZZZ"u8.ToArray()), "not an asset archive" },
        { "short", a => a[..7], "too short" },
        { "version", a => Patch(a, 4, [9, 0]), "format version 9" },
        { "count", a => Patch(a, 8, [0xFF, 0xFF, 0xFF, 0x0F]), "claims 268435455 entries" },
        { "unknown kind", a => Patch(a, FirstRowFixed(a), [77]), "entry 'ui/images/gold.tpl': unknown kind 77" },
        { "offset past end", a => Patch(a, FirstRowFixed(a) + 1, [0xF0, 0xFF, 0xFF, 0x00]), "entry 'ui/images/gold.tpl': payload at 16777200" },
        { "length past end", a => Patch(a, FirstRowFixed(a) + 5, [0x00, 0x00, 0x01, 0x00]), "runs past the end" },
        { "offset into table", a => Patch(a, FirstRowFixed(a) + 1, [4, 0, 0, 0]), "lies inside the header or entry table" },
        { "truncated file", a => a[..100], "runs past the end of the 100-byte archive" },
        { "bad name", a => Patch(a, 14, ".."u8.ToArray()), "'.' or '..' segment" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damaged_tables_are_refused_with_archive_and_entry_named(string what, Func<byte[], byte[]> damage, string expected)
    {
        var error = Assert.Throws<AssetArchiveException>(() => AssetArchive.FromBytes(damage(Sample()), "ui/images/gold"));

        Assert.StartsWith("archive 'ui/images/gold'", error.Message);
        Assert.Contains(expected, error.Message);
        // The label is there to name the case in test output; this reads it so that the parameter
        // is used.
        Assert.NotEmpty(what);
    }

    [Fact]
    public void Corrupt_payload_fails_on_load_naming_the_entry()
    {
        var w = new ArchiveWriter();
        w.Add("broken.png", AssetKind.Texture, "not a png"u8);
        w.Add("broken.json", AssetKind.Json, "{"u8);
        // Opening succeeds because the table is sound; the payloads are not looked into until
        // Load, which wraps the decoder's message with the archive and entry names.
        var archive = AssetArchive.FromBytes(w.ToArray(), "ui/icons");

        var png = Assert.Throws<AssetArchiveException>(() => archive.Load("broken.png"));
        var json = Assert.Throws<AssetArchiveException>(() => archive.Load("broken.json"));

        Assert.Contains("archive 'ui/icons', entry 'broken.png'", png.Message);
        Assert.Contains("missing PNG signature", png.Message);
        Assert.Contains("entry 'broken.json': not valid JSON", json.Message);
    }

    [Fact]
    public void A_sheet_loaded_undecoded_decodes_its_atlas_only_when_read_and_a_look_at_its_pixels_keeps_nothing()
    {
        // Six different pixels in a 3 by 2 picture, so swapped rows, columns or channels would
        // show up in the comparison.
        Color32[] atlas = [new(1, 2, 3, 4), new(5, 6, 7, 8), new(9, 10, 11, 12), new(13, 14, 15, 16), new(17, 18, 19, 20), new(21, 22, 23, 24)];
        var w = new ArchiveWriter();
        w.Add("walk.sheet", AssetKind.SpriteSheet, SpriteSheetAsset.Encode("""{"frames":2}"""u8, PngCodec.Encode(atlas, 3, 2)));
        w.Add("icon.png", AssetKind.Texture, PngCodec.Encode(atlas, 3, 2));
        var archive = AssetArchive.FromBytes(w.ToArray(), "units/walker");

        var sheet = archive.LoadSpriteSheetUndecoded("walk");
        Assert.Equal((3, 2, 2), (sheet.Atlas.Width, sheet.Atlas.Height, sheet.Description.GetProperty("frames").GetInt32()));
        // Width and height are already known here although no pixels are held, so the size must
        // not depend on decoding the atlas.
        Assert.False(sheet.Atlas.HasPixels);
        Color32[]? seen = null;
        // The callback copies the pixels, so the comparison does not rely on the buffer it was
        // given. Unlike reading Atlas.Pixels below, this look must leave HasPixels false.
        sheet.ReadAtlasPixels(0, (pixels, _) => seen = pixels.ToArray());
        Assert.Equal(atlas, seen);
        Assert.False(sheet.Atlas.HasPixels);
        // Read later all the same, and kept from then on.
        Assert.Equal(atlas, sheet.Atlas.Pixels);
        Assert.True(sheet.Atlas.HasPixels);
        // Not the archive's own copy, which is decoded whole.
        Assert.NotSame(sheet, archive.Load("walk"));
        // The entry exists but is a plain texture, so asking for it as a sheet is a failed cast.
        Assert.Throws<InvalidCastException>(() => archive.LoadSpriteSheetUndecoded("icon.png"));
    }

    [Fact]
    public void An_undecoded_sheet_with_a_broken_atlas_fails_naming_it_when_its_header_or_its_pixels_are_read()
    {
        // The header can be read but the pixel data is junk, so this sheet loads undecoded and
        // fails later, when its pixels are needed.
        var scrambled = PngTestFiles.BuildRaw(16, 16, 8, PngColorType.Rgba, false, Enumerable.Range(0, 600).Select(i => (byte)(i * 37)).ToArray());
        var w = new ArchiveWriter();
        w.Add("nopng.sheet", AssetKind.SpriteSheet, SpriteSheetAsset.Encode("{}"u8, "not a png"u8));
        w.Add("scrambled.sheet", AssetKind.SpriteSheet, SpriteSheetAsset.Encode("{}"u8, scrambled));
        var archive = AssetArchive.FromBytes(w.ToArray(), "units/broken");

        var header = Assert.Throws<AssetArchiveException>(() => archive.LoadSpriteSheetUndecoded("nopng"));
        Assert.Contains("archive 'units/broken', entry 'nopng.sheet'", header.Message);
        Assert.Contains("missing PNG signature", header.Message);
        var sheet = archive.LoadSpriteSheetUndecoded("scrambled");
        // By now the read goes through the sheet and not the archive, so the error is a
        // PngFormatException that names the sheet. Asking for Atlas.Pixels afterwards must fail as
        // well and not return a half-filled picture.
        var pixels = Assert.Throws<PngFormatException>(() => sheet.ReadAtlasPixels(0, static (_, _) => { }));
        Assert.Contains("PNG 'scrambled'", pixels.Message);
        Assert.Throws<PngFormatException>(() => sheet.Atlas.Pixels);
    }

    [Fact]
    public void Duplicate_names_are_refused_by_writer_and_reader()
    {
        var w = new ArchiveWriter();
        w.Add("a.txt", AssetKind.Text, "1"u8);
        // Names that differ only in case count as the same. The refused entry leaves the writer
        // usable, as the next Add shows.
        Assert.Throws<ArgumentException>(() => w.Add("A.TXT", AssetKind.Text, "2"u8));

        w.Add("b.txt", AssetKind.Text, "2"u8);
        var bytes = w.ToArray();
        var second = Encoding.UTF8.GetBytes("a.txt");
        // The writer will not produce duplicates, so the name b.txt is overwritten in the finished
        // bytes. The new name has the same length, which leaves the rest of the table valid and
        // makes the repeated name the one fault.
        var at = bytes.AsSpan().LastIndexOf("b.txt"u8);
        second.CopyTo(bytes, at);

        Assert.Contains("appears twice", Assert.Throws<AssetArchiveException>(() => AssetArchive.FromBytes(bytes, "x")).Message);
    }

    [Fact]
    public void Opening_a_missing_file_names_the_path()
    {
        // The random part of the name ensures that no such file exists.
        var path = Path.Combine(Path.GetTempPath(), "no-such-archive-" + Guid.NewGuid().ToString("N"));

        var error = Assert.Throws<AssetArchiveException>(() => AssetArchive.Open(path, "ui/missing"));

        Assert.Contains("archive 'ui/missing'", error.Message);
        Assert.Contains(path, error.Message);
    }

    /// <summary>
    /// Overwrites bytes in a copy, leaving the input and the total length unchanged. The patch must
    /// fit between the given position and the end, or CopyTo throws.
    /// </summary>
    private static byte[] Patch(byte[] a, int at, byte[] with)
    {
        var copy = (byte[])a.Clone();
        with.CopyTo(copy, at);
        return copy;
    }
}
