/*
 * Checks that switching multi-touch off hides all but the first touch. A scripted frame presses
 * two fingers, one step of a headless host feeds it to the static Input class, and the test then
 * reads the touches back.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Inputs;

namespace Engine.Tests.Inputs;

public sealed class InputStateTests
{
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void With_multi_touch_off_only_the_first_touch_is_reported(bool multiTouch, int touches)
    {
        using var host = new HeadlessHost();
        Input.multiTouchEnabled = multiTouch;
        // The frame is only queued here; Input sees it when Step runs, by which time the
        // multi-touch setting is in place.
        host.Script.QueueFrame(f =>
        {
            f.touchDown[0] = true;
            f.touchPositions[0] = new Vector2(10, 10);
            f.touchDown[1] = true;
            f.touchPositions[1] = new Vector2(50, 50);
        });

        host.Step();

        Assert.Equal(touches, Input.touchCount);
        Assert.Equal(new Vector2(10, 10), Input.GetTouch(0).position);
        if (multiTouch)
        {
            Assert.Equal(new Vector2(50, 50), Input.GetTouch(1).position);
        }
        else
        {
            // With the setting off, the second touch counts as absent, so asking for it is an
            // index out of range, not an empty touch.
            Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(1));
        }
    }
}
