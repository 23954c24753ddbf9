/*
 * Tests that a copied window is independent of its template, and that a graphic without vertices
 * is still hit through its rect. Both tests build objects under the scene's canvas and settle it
 * so that layout, meshes and depths exist, then change something and settle again. Taps are queued
 * on the host's script and carried out by Play.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

using Text = Engine.UI.Text;

public sealed class CloneTests : IDisposable
{
    private readonly UiScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_copied_window_shares_no_events_meshes_or_layout_settings_with_its_template()
    {
        // The template spans -175 to -25 across and the copy, moved to 100, spans 25 to 175, so a
        // tap at either centre reaches only one of them.
        var template = UiScene.Add<Image>("window", scene.Canvas.transform, new Vector2(-100, 0), new Vector2(150, 100));
        var group = template.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(5, 5, 5, 5);
        var label = UiScene.Add<Text>("label", template.transform, Vector2.Zero, new Vector2(100, 30));
        label.text = "template";
        var button = template.gameObject.AddComponent<Button>();
        int templateClicks = 0;
        button.onClick.AddListener(() => templateClicks++);
        scene.Settle();

        var copy = EngineObject.Instantiate(template.gameObject, scene.Canvas.transform, false);
        ((RectTransform)copy.transform).anchoredPosition = new Vector2(100, 0);
        int copyClicks = 0;
        copy.GetComponent<Button>()!.onClick.AddListener(() => copyClicks++);
        copy.GetComponent<VerticalLayoutGroup>()!.padding.left = 40;
        copy.GetComponentInChildren<Text>()!.text = "copy";
        scene.Settle();

        Assert.Equal("template", label.text);
        Assert.Equal(5, group.padding.left);
        scene.Host.Script.Tap(UiScene.Center(copy.GetComponent<Image>()!));
        scene.Play();
        // The copy keeps the listeners it was made with, in an event of its own.
        Assert.Equal((1, 1), (templateClicks, copyClicks));
        // This tap raises only templateClicks, from 1 to 2, because the listener added to the copy
        // did not reach the template's event.
        scene.Host.Script.Tap(UiScene.Center(template));
        scene.Play();
        Assert.Equal((2, 1), (templateClicks, copyClicks));
        // Each character takes a quad of four vertices, so "template" needs 32 and "copy" 16.
        Assert.Equal(8 * 4, label.MeshVertices.Length);
        Assert.Equal(4 * 4, copy.GetComponentInChildren<Text>()!.MeshVertices.Length);
        Assert.NotEqual(template.depth, copy.GetComponent<Image>()!.depth);
    }

    [Fact]
    public void An_invisible_hit_area_inside_a_mask_is_hit_by_its_rect()
    {
        var view = UiScene.Rect("view", scene.Canvas.transform, Vector2.Zero, new Vector2(200, 200));
        view.gameObject.AddComponent<RectMask2D>();
        var area = UiScene.Add<HitArea>("area", view, Vector2.Zero, new Vector2(100, 100));
        scene.Settle();
        Assert.True(area.depth >= 0);
        Assert.True(area.canvasRenderer.absoluteDepth >= 0);
        // An element at offset zero is centred on the screen point (270, 480), so this ray passes
        // through the middle of the area.
        Assert.Same(area.gameObject, scene.Events.RaycastAt(new Vector2(270, 480)).gameObject);
        // The rect stays as it was; culling alone sets the absolute depth to -1 and takes the area
        // out of raycasts.
        area.canvasRenderer.cull = true;
        scene.Settle();
        Assert.Equal(-1, area.canvasRenderer.absoluteDepth);
        Assert.Null(scene.Events.RaycastAt(new Vector2(270, 480)).gameObject);
    }

    /// <summary>A graphic that draws nothing and only catches the pointer.</summary>
    private sealed class HitArea : MaskableGraphic
    {
        /// <summary>
        /// With no vertices left, a hit can only come from the rect.
        /// </summary>
        protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();
    }
}
