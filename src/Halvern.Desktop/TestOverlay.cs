using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Inputs;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Text;

namespace Halvern.Desktop;

/// <summary>Draws the test scene's screen-space part: filled shapes, the line of text and the pointer marker.</summary>
public sealed class TestOverlay : Behaviour, IOverlayRenderer
{
    private TextRun? text;

    public int OverlayOrder => 0;

    protected override void Awake() => text = new TextRun(Font.Default, TestSceneLayout.TextPixelSize, TestSceneLayout.Text);

    protected override void OnEnable() => EngineHost.Current?.Render.AddOverlay(this);

    protected override void OnDisable() => EngineHost.Current?.Render.RemoveOverlay(this);

    public void EmitOverlay(RenderList list)
    {
        list.AddRect(TestSceneLayout.FilledRect, TestSceneLayout.FilledRectColor);
        var circle = TestSceneLayout.FilledCircleBounds;
        list.AddCircle(circle.center, circle.width / 2f, TestSceneLayout.FilledCircleColor, 48);
        var box = TestSceneLayout.TextBox;
        float baseline = box.y - text!.Font.GetDescent(TestSceneLayout.TextPixelSize);
        text.Emit(list, new Vector2(box.x, baseline), Color32.white);
        list.AddCircle(Input.mousePosition, TestSceneLayout.PointerRadius, TestSceneLayout.PointerColor, 20);
    }
}
