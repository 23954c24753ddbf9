/*
 * Checks how fonts are found by name in the shipped content folder: repeated lookups share one
 * font, bad names are refused, and missing files are reported clearly. The default font and the
 * shared library are static state, so Dispose resets both after each test.
 */
using Engine.Text;

namespace Engine.Tests.Text;

public sealed class FontLibraryTests : IDisposable
{
    public void Dispose()
    {
        Font.ResetDefault();
        FontLibrary.ResetShared();
    }

    [Fact]
    public void LoadsShippedFontsByNameOnce()
    {
        var lib = new FontLibrary(TextFonts.Folder);
        Assert.Contains(FontLibrary.DefaultFontName, lib.Names);
        Assert.Contains(FontLibrary.BoldFontName, lib.Names);
        var bold = lib.Get(FontLibrary.BoldFontName);
        Assert.Same(bold, lib.Get(FontLibrary.BoldFontName));
        Assert.Equal("DejaVuSans-Bold", bold.Name);
    }

    [Fact]
    public void The_display_face_loads_with_its_licence_and_writes_numbers_and_german()
    {
        var display = new FontLibrary(TextFonts.Folder).Get(FontLibrary.DisplayFontName);
        // All these characters lie in the basic plane, so each char is a whole code point.
        Assert.All("0123456789+%:ÄÖÜäöüß", c => Assert.True(display.HasGlyph(c), $"no glyph for '{c}'"));
        Assert.Contains("OFL", File.ReadAllText(Path.Combine(TextFonts.Folder, "LICENSE-Comfortaa.txt")), StringComparison.Ordinal);
    }

    /// <summary>
    /// Covers a relative climb, an absolute path, a backslash separator and a bare parent
    /// reference; they fail as bad arguments, not as missing files.
    /// </summary>
    [Theory]
    [InlineData("../fonts/DejaVuSans")]
    [InlineData("/etc/passwd")]
    [InlineData("sub\\font")]
    [InlineData("..")]
    public void RefusesNamesThatReachOutsideTheFolder(string name) =>
        Assert.Throws<ArgumentException>(() => new FontLibrary(TextFonts.Folder).Get(name));

    [Fact]
    public void MissingFontNamesTheFolder()
    {
        var e = Assert.Throws<FileNotFoundException>(() => new FontLibrary(TextFonts.Folder).Get("NoSuchFont"));
        Assert.Contains("NoSuchFont", e.Message);
        Assert.Contains(TextFonts.Folder, e.Message);
    }

    [Fact]
    public void DefaultFontComesFromTheContentFolderUnlessSet()
    {
        Assert.Equal(FontLibrary.DefaultFontName, Font.Default.Name);
        var other = new FontLibrary(TextFonts.Folder).Get(FontLibrary.BoldFontName);
        // Replaces the process-wide default; Dispose undoes it, or later tests would get the bold
        // face.
        Font.Default = other;
        Assert.Same(other, Font.Default);
    }

    [Fact]
    public void ContentFolderIsNotFoundWhereThereIsNone()
    {
        // A fresh folder under the system's temporary path has no fonts; the search answers null
        // there instead of throwing.
        var dir = Directory.CreateTempSubdirectory("fonts-");
        try
        {
            Assert.Null(FontLibrary.FindContentFolder(dir.FullName));
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
