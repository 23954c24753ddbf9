/*
 * Pins the results of NameHash.Of, which Animator.StringToHash must match, and how a short name is
 * cut from a path.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public sealed class NameHashTests
{
    [Theory]
    [InlineData("", 0x811C9DC5u)]
    [InlineData("a", 0xE40C292Cu)]
    [InlineData("foobar", 0xBF9CF968u)]
    [InlineData("Base Layer.Opening", 0x4A6F26ABu)]
    public void Known_values_of_the_hash_never_change(string name, uint expected)
    {
        // The unchecked cast keeps the bits, so constants above int.MaxValue become negative ints.
        Assert.Equal(unchecked((int)expected), NameHash.Of(name));
        Assert.Equal(NameHash.Of(name), Engine.Animation.Animator.StringToHash(name));
    }

    [Fact]
    public void Text_and_its_utf8_bytes_hash_alike_beyond_ascii()
    {
        // Covers a two-byte character and a surrogate pair that takes four bytes in UTF-8.
        const string name = "Ouvre\u00e9\U0001F600";
        Assert.Equal(NameHash.Of(System.Text.Encoding.UTF8.GetBytes(name)), NameHash.Of(name));
    }

    /// <summary>
    /// A dot in first place does not split the name.
    /// </summary>
    [Theory]
    [InlineData("Base Layer.Opening", "Opening")]
    [InlineData("Opening", "Opening")]
    [InlineData(".Hidden", ".Hidden")]
    [InlineData("A.B.C", "B.C")]
    public void Short_name_is_the_part_after_the_first_dot(string path, string expected) => Assert.Equal(expected, NameHash.ShortName(path));
}
