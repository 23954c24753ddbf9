/*
 * Checks what an AnimationCurve returns on, between and outside its keys, and where AddKey puts
 * later keys. The table holds curve factories instead of finished curves, so a row that sets
 * postWrapMode cannot change the curve of another row. The theory builds a curve from the factory
 * and compares one sample with the expected value.
 */
using Engine.Animation;
using Engine.Mathematics;

namespace Engine.Tests.Animation;

public sealed class AnimationCurveTests
{
    private static AnimationCurve Ramp() => AnimationCurve.Linear(0f, 0f, 2f, 10f);

    /// <summary>
    /// Ramp rises 5 per second, so time 1 gives 5. Looping maps time 3 to 3 - 2 = 1, and ping-pong
    /// maps it to 2 - (3 - 2) = 1, so both expect 5. With flat tangents the value is 3t² - 2t³: at
    /// 0.25 that is 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    public static TheoryData<string, Func<AnimationCurve>, float, float> Values => new()
    {
        { "linear at its first key", Ramp, 0f, 0f },
        { "linear halfway", Ramp, 1f, 5f },
        { "linear at its last key", Ramp, 2f, 10f },
        { "holds the first value before the keys", Ramp, -1f, 0f },
        { "holds the last value after the keys", Ramp, 5f, 10f },
        { "flat tangents ease: a quarter in is below a quarter of the way", () => new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1)), 0.25f, 0.15625f },
        { "flat tangents meet halfway in the middle", () => new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1)), 0.5f, 0.5f },
        { "a step holds the key's value up to the next key", () => new AnimationCurve(new Keyframe(0, 3, 0, float.PositiveInfinity), new Keyframe(1, 7)), 0.99f, 3f },
        { "middle key of three", () => new AnimationCurve(new Keyframe(0, 0, 0, 1), new Keyframe(1, 1, 1, 1), new Keyframe(2, 0, -1, 0)), 1f, 1f },
        { "keys given out of order are sorted", () => new AnimationCurve(new Keyframe(2, 10, 5, 0), new Keyframe(0, 0, 0, 5)), 1f, 5f },
        { "loop wrap repeats the span", () => { var c = Ramp(); c.postWrapMode = WrapMode.Loop; return c; }, 3f, 5f },
        { "ping-pong wrap comes back", () => { var c = Ramp(); c.postWrapMode = WrapMode.PingPong; return c; }, 3f, 5f },
        { "no keys is 0", () => new AnimationCurve(), 1f, 0f },
        { "one key is constant", () => new AnimationCurve(new Keyframe(1, 4)), -3f, 4f },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Evaluates_at_and_between_keys(string what, Func<AnimationCurve> make, float time, float expected)
    {
        Assert.True(Mathf.Approximately(expected, make().Evaluate(time)) || MathF.Abs(expected - make().Evaluate(time)) < 1e-4f, $"{what}: got {make().Evaluate(time)}");
    }

    [Fact]
    public void Keys_added_later_keep_time_order_and_the_last_key_time()
    {
        var c = new AnimationCurve(new Keyframe(0, 0));
        // AddKey returns the index the key lands on, so time 1 goes in before time 3 at index 1. A
        // second key at time 1 is refused with -1.
        Assert.Equal(1, c.AddKey(3f, 1f));
        Assert.Equal(1, c.AddKey(1f, 2f));
        Assert.Equal(-1, c.AddKey(1f, 9f));
        Assert.Equal(new[] { 0f, 1f, 3f }, c.keys.Select(k => k.time));
        Assert.Equal(3f, c.lastKeyTime);
    }
}
