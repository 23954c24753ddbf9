/*
 * Checks that templates parsed from JSON are built by the function registered under their
 * "builder" name. The tests register small lambdas on a fresh registry, parse a template from
 * UTF-8 bytes and pass it to Build, or check the exception when the name or the JSON is refused.
 */
using Engine.Assets;

namespace Engine.Tests.Assets;

public class TemplateBuilderRegistryTests
{
    /// <summary>
    /// A record compares by value, so the test can match the built object against a separately
    /// created one.
    /// </summary>
    private sealed record Card(string Picture);

    [Fact]
    public void Registered_builder_receives_the_template_properties()
    {
        var registry = new TemplateBuilderRegistry();
        registry.Register("cardImage", t => new Card(t.GetString("picture")));
        var template = TemplateAsset.Parse("rifleman", """{"builder":"cardImage","picture":"rifleman.png"}"""u8, "ui/images/rifleman");

        var built = registry.Build(template);

        Assert.Equal(new Card("rifleman.png"), built);
    }

    [Fact]
    public void Unknown_builder_names_the_template_and_what_is_registered()
    {
        var registry = new TemplateBuilderRegistry();
        registry.Register("unit", _ => new object());
        var template = TemplateAsset.Parse("x", """{"builder":"System.IO.File"}"""u8, "x");

        // Parsing accepts the dotted name; the refusal comes at Build, when the lookup fails.
        var error = Assert.Throws<KeyNotFoundException>(() => registry.Build(template));

        Assert.Contains("template 'x' names the builder 'System.IO.File', which is not registered (registered: unit)", error.Message);
    }

    [Fact]
    public void Registering_a_name_twice_is_refused()
    {
        var registry = new TemplateBuilderRegistry();
        registry.Register("unit", _ => new object());

        Assert.Throws<ArgumentException>(() => registry.Register("unit", _ => new object()));
        // The refused second registration leaves the first in place, so Unregister returns true,
        // and after that the name can be registered again.
        Assert.True(registry.Unregister("unit"));
        registry.Register("unit", _ => new object());
    }

    [Theory]
    [InlineData("""[1]""", "expected a JSON object")]
    [InlineData("""{"picture":"a"}""", "missing the string property \"builder\"")]
    [InlineData("""{"builder":3}""", "missing the string property \"builder\"")]
    [InlineData("""{"builder":"a b"}""", "is not a plain name")]
    [InlineData("""{"builder":""", "not valid JSON")]
    public void Malformed_templates_are_refused(string json, string expected)
    {
        var error = Assert.Throws<FormatException>(() => TemplateAsset.Parse("t", System.Text.Encoding.UTF8.GetBytes(json), "ui/chests/chest01"));

        // The message identifies the template by the third argument, the path, and not by the name
        // "t".
        Assert.Contains("template 'ui/chests/chest01'", error.Message);
        Assert.Contains(expected, error.Message);
    }
}
