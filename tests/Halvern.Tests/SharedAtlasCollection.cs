namespace Halvern.Tests;

/// <summary>
/// Tests that count a frame's bytes while texts are laid out: the default font's glyph pages are shared by every host
/// in the process, so a page grown by a test on another thread would make this one lay its texts out again.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedAtlasCollection
{
    public const string Name = "Shared glyph pages";
}
