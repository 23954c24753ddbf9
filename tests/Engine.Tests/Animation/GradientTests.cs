/*
 * Checks that a Gradient samples its colour keys and alpha keys separately, each list with its own
 * times, in both modes.
 */
using Engine.Animation;
using Engine.Mathematics;

namespace Engine.Tests.Animation;

public sealed class GradientTests
{
    private static Gradient RedToBlueFading()
    {
        var g = new Gradient();
        g.SetKeys(
            new[] { new GradientColorKey(Color.red, 0f), new GradientColorKey(Color.blue, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.5f), new GradientAlphaKey(0f, 1f) });
        return g;
    }

    /// <summary>
    /// At 0.75 the colour is three quarters of the way to blue, while alpha is halfway between its
    /// keys at 0.5 and 1. Fixed keeps the key already passed: red from 0 and alpha 1 from 0.5.
    /// Times outside 0 to 1 take the end keys.
    /// </summary>
    [Theory]
    [InlineData(GradientMode.Blend, 0f, 1f, 0f, 1f)]
    [InlineData(GradientMode.Blend, 0.5f, 0.5f, 0.5f, 1f)]
    [InlineData(GradientMode.Blend, 0.75f, 0.25f, 0.75f, 0.5f)]
    [InlineData(GradientMode.Blend, 2f, 0f, 1f, 0f)]
    [InlineData(GradientMode.Blend, -1f, 1f, 0f, 1f)]
    [InlineData(GradientMode.Fixed, 0.75f, 1f, 0f, 1f)]
    public void Colour_and_alpha_blend_apart(GradientMode mode, float t, float r, float b, float a)
    {
        var g = RedToBlueFading();
        g.mode = mode;
        var c = g.Evaluate(t);
        Assert.Equal(r, c.r, 3);
        Assert.Equal(b, c.b, 3);
        Assert.Equal(a, c.a, 3);
    }
}
