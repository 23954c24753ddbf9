/*
 * Checks that MarkedMethods.DeclaringTypes finds the types in this assembly that have a method
 * carrying a given attribute. One test compares it with a plain reflection scan, the other with a
 * fixed list. The small nested types are the material: the scan reads them as part of the
 * assembly, so adding a mark to another method here changes the fixed list.
 */
using System.ComponentModel;
using System.Reflection;
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class MarkedMethodsTests
{
    [AttributeUsage(AttributeTargets.Method | AttributeTargets.Class | AttributeTargets.Property)]
    private sealed class MarkAttribute : Attribute
    {
    }

    private static class StaticHolder
    {
        [Mark]
        public static void Handler()
        {
        }
    }

    private sealed class Outer
    {
        public sealed class Nested
        {
            [Mark]
            private void Hidden()
            {
            }
        }
    }

    /// <summary>
    /// Carries two attributes on one method, one declared in this assembly and one from the
    /// framework, so both kinds of lookup have something to find.
    /// </summary>
    private sealed class Generic<T>
    {
        [Mark]
        [Description("external attribute")]
        public T? Echo(T? value) => value;
    }

    // Marks on the type or a property are not marks on a method.
    [Mark]
    private sealed class MarkedTypeOnly
    {
        [Mark]
        public int Value { get; set; }
    }

    public static TheoryData<Type> Attributes => new() { typeof(MarkAttribute), typeof(DescriptionAttribute), typeof(ObsoleteAttribute) };

    [Theory]
    [MemberData(nameof(Attributes))]
    public void Finds_the_same_types_as_reading_every_method(Type attribute)
    {
        var assembly = typeof(MarkedMethodsTests).Assembly;
        // DeclaredOnly keeps a type from being counted for a marked method it merely inherits.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        // Constructors are asked separately because GetMethods does not return them. Both lists
        // are sorted by full name, so the order of the result does not matter, but a type reported
        // twice would fail.
        var expected = assembly.GetTypes().Where(t => t.GetMethods(all).Any(m => m.IsDefined(attribute, false)) || t.GetConstructors(all).Any(c => c.IsDefined(attribute, false)))
            .OrderBy(t => t.FullName, StringComparer.Ordinal).ToList();

        var found = MarkedMethods.DeclaringTypes(assembly, attribute).OrderBy(t => t.FullName, StringComparer.Ordinal).ToList();

        Assert.Equal(expected, found);
    }

    [Fact]
    public void Finds_marked_methods_of_static_nested_and_generic_types_only()
    {
        var found = MarkedMethods.DeclaringTypes(typeof(MarkedMethodsTests).Assembly, typeof(MarkAttribute));

        // The generic type is expected as its open definition, Generic<>. MarkedTypeOnly must be
        // absent, although its class and property carry the mark.
        Assert.Equal(
            new[] { typeof(StaticHolder), typeof(Outer.Nested), typeof(Generic<>) }.OrderBy(t => t.Name, StringComparer.Ordinal),
            found.OrderBy(t => t.Name, StringComparer.Ordinal));
    }
}
