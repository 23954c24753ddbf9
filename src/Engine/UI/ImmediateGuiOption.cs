/*
 * Pairs a size rule with a pixel value for one laid-out control. The private constructor leaves
 * the static factories as the way to pick a rule, and ImmediateGuiSystem.NextRect applies the
 * rules in the order given.
 */
namespace Engine.UI;

/// <summary>A size rule of an automatically laid-out immediate-mode control.</summary>
public readonly struct ImmediateGuiOption
{
    private ImmediateGuiOption(Kind kind, float value)
    {
        this.kind = kind;
        this.value = value;
    }

    internal enum Kind { Width, Height, MinWidth, MinHeight }

    internal readonly Kind kind;
    internal readonly float value;

    public static ImmediateGuiOption Width(float pixels) => new(Kind.Width, pixels);

    public static ImmediateGuiOption Height(float pixels) => new(Kind.Height, pixels);

    public static ImmediateGuiOption MinWidth(float pixels) => new(Kind.MinWidth, pixels);

    public static ImmediateGuiOption MinHeight(float pixels) => new(Kind.MinHeight, pixels);
}
