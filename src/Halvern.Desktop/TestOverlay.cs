/*
 * Draws the test scene's shapes, two text runs and pointer circle in screen pixels taken from
 * TestSceneLayout. Awake creates the runs that EmitOverlay uses without a null check, and enabling
 * or disabling the component adds it to or removes it from the current host's renderer.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Inputs;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Text;
using Engine.Timing;

namespace Halvern.Desktop;

/// <summary>Draws the test scene's screen-space part: filled shapes, the line of text and the pointer marker.</summary>
public sealed class TestOverlay : Behaviour, IOverlayRenderer
{
    private TextRun? text;
    private TextRun? counter;
    private int shownFrame = -1;

    public int OverlayOrder => 0;

    protected override void Awake()
    {
        text = new TextRun(Font.Default, TestSceneLayout.TextPixelSize, TestSceneLayout.Text);
        counter = new TextRun(Font.Default, TestSceneLayout.CounterPixelSize);
    }

    protected override void OnEnable() => EngineHost.Current?.Render.AddOverlay(this);

    protected override void OnDisable() => EngineHost.Current?.Render.RemoveOverlay(this);

    public void EmitOverlay(RenderList list)
    {
        list.AddRect(TestSceneLayout.FilledRect, TestSceneLayout.FilledRectColor);
        var circle = TestSceneLayout.FilledCircleBounds;
        list.AddCircle(circle.center, circle.width / 2f, TestSceneLayout.FilledCircleColor, 48);
        var box = TestSceneLayout.TextBox;
        // The descent has to be negative for this to raise the baseline above the box's bottom
        // edge: -7 would give 170 + 7 = 177.
        float baseline = box.y - text!.Font.GetDescent(TestSceneLayout.TextPixelSize);
        text.Emit(list, new Vector2(box.x, baseline), Color32.white);
        list.SetClip(TestSceneLayout.Clip);
        list.AddRect(TestSceneLayout.Clipped, TestSceneLayout.ClippedColor);
        // Lifts the clip again, as the counter and usually the pointer lie outside it.
        list.SetClip(default);

        int frame = Time.frameCount + 1;
        // Rebuilds the string only when the frame number changes; the initial -1 makes the first
        // call set it.
        if (frame != shownFrame)
        {
            shownFrame = frame;
            counter!.Text = string.Create(CultureInfo.InvariantCulture, $"frame {frame}");
        }
        var counterBox = TestSceneLayout.CounterBox;
        counter!.Emit(list, new Vector2(counterBox.x, counterBox.y - Font.Default.GetDescent(TestSceneLayout.CounterPixelSize)), Color32.white);

        list.AddCircle(Input.mousePosition, TestSceneLayout.PointerRadius, TestSceneLayout.PointerColor, 20);
    }
}
