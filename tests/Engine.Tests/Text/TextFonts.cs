using Engine.Text;

namespace Engine.Tests.Text;

/// <summary>The shipped fonts, read from the repository's content folder.</summary>
internal static class TextFonts
{
    private static Font? sans;

    public static string Folder => FontLibrary.FindContentFolder() ?? throw new DirectoryNotFoundException("content/fonts not found above " + AppContext.BaseDirectory);

    /// <summary>DejaVu Sans, loaded once for the test run (fonts hold no per-test state beyond atlases).</summary>
    public static Font Sans => sans ??= Font.Load(File.ReadAllBytes(Path.Combine(Folder, "DejaVuSans.ttf")), "DejaVuSans");
}
