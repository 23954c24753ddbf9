/*
 * Covers how canvases order, clip, scale and batch their graphics, and how pointer hits follow
 * from that. Tests build a small tree through UiScene, call Settle so that layout, ordering and
 * drawing run, and then read depths, hits or the recorded vertices and batches. Changes to the
 * tree show up in those results only after another Settle, or after ForceUpdateCanvases for layout
 * and order. Expected values are worked out in screen pixels from the sizes and offsets in each
 * test.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

using Text = Engine.UI.Text;

public sealed class CanvasTests : IDisposable
{
    /// <summary>
    /// The screen is 540 x 960, so a canvas centre lies at (270, 480). Tests write positions as
    /// that centre plus an offset.
    /// </summary>
    private readonly UiScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Takes screen pixels and gives the front-most object hit there, or null when nothing is.
    /// </summary>
    private GameObject? HitAt(Vector2 p) => scene.Events.RaycastAt(p).gameObject;

    [Fact]
    public void Hits_follow_canvas_sorting_order_then_draw_order_within_a_canvas()
    {
        var low = scene.Canvas;
        var high = scene.NewCanvas("high", 5);
        var under = UiScene.Add<Image>("under", low.transform, Vector2.Zero, new Vector2(200, 200));
        var over = UiScene.Add<Image>("over", low.transform, Vector2.Zero, new Vector2(100, 100));
        var top = UiScene.Add<Image>("top", high.transform, new Vector2(80, 0), new Vector2(60, 60));
        scene.Settle();

        // Depth counts from 0 within one canvas, which is why the first graphic of the second
        // canvas has 0 again.
        Assert.Equal(0, under.depth);
        Assert.Equal(1, over.depth);
        Assert.Equal(0, top.depth);
        // Both images of the low canvas cover the centre, and the one drawn later wins.
        Assert.Same(over.gameObject, HitAt(new Vector2(270, 480)));
        // At x 350 the wide image (170 to 370) and the one on the high canvas (320 to 380)
        // overlap, and the canvas order decides.
        Assert.Same(top.gameObject, HitAt(new Vector2(270 + 80, 480)));
        // At x 180 only the wide image is left, since the smaller one starts at 220.
        Assert.Same(under.gameObject, HitAt(new Vector2(270 - 90, 480)));

        // Lowering the second canvas below the first puts its graphic under.
        high.sortingOrder = -1;
        scene.Settle();
        Assert.Same(over.gameObject, HitAt(new Vector2(270 + 40, 480)));
        Assert.True(high.renderOrder < low.renderOrder);
    }

    [Fact]
    public void A_later_sorting_layer_draws_and_hits_over_any_sorting_order()
    {
        int top = SortingLayer.Define("UI Top");
        var front = scene.NewCanvas("front", -100);
        // The layer is compared before the order, so -100 on the later layer still beats 100 on
        // the default one.
        front.sortingLayerID = top;
        var back = scene.NewCanvas("back", 100);
        var a = UiScene.Add<Image>("a", front.transform, Vector2.Zero, new Vector2(50, 50));
        UiScene.Add<Image>("b", back.transform, Vector2.Zero, new Vector2(50, 50));
        scene.Settle();
        Assert.Same(a.gameObject, HitAt(new Vector2(270, 480)));
        Assert.True(front.renderOrder > back.renderOrder);
        Assert.Equal("UI Top", front.sortingLayerName);
    }

    [Fact]
    public void Nested_canvas_with_override_sorting_draws_and_hits_in_its_own_slot()
    {
        var panel = UiScene.Add<Image>("panel", scene.Canvas.transform, Vector2.Zero, new Vector2(300, 300));
        var popupRoot = UiScene.Rect("popup", panel.transform, Vector2.Zero, new Vector2(100, 100));
        var popupCanvas = popupRoot.gameObject.AddComponent<Canvas>();
        popupRoot.gameObject.AddComponent<GraphicRaycaster>();
        var popup = popupRoot.gameObject.AddComponent<Image>();
        var later = UiScene.Add<Image>("later", scene.Canvas.transform, Vector2.Zero, new Vector2(50, 50));
        scene.Settle();
        // Without override sorting the popup is part of the root's tree, drawn before the later sibling.
        Assert.Same(later.gameObject, HitAt(new Vector2(270, 480)));
        // The panel, the popup and the later sibling: a nested canvas that does not override
        // sorting adds its graphics to the root's count.
        Assert.Equal(3, scene.Canvas.drawnGraphicCount);

        popupCanvas.overrideSorting = true;
        popupCanvas.sortingOrder = 10;
        scene.Settle();
        Assert.Same(popup.gameObject, HitAt(new Vector2(270, 480)));
        // The popup now counts towards its own canvas, leaving the panel and the later sibling.
        Assert.Equal(2, scene.Canvas.drawnGraphicCount);
        var batches = scene.Host.Recorder.LastVertices;
        // The popup is emitted last: its quad's vertices end the frame's vertex list.
        Assert.Equal(new Vector2(270 - 50, 480 - 50), batches[^4].position);
    }

    /// <summary>
    /// A hit needs the inner group to block raycasts, and the outer one as well unless the inner
    /// ignores its parents. The last row shows that alpha plays no part: a fully transparent group
    /// is still hit.
    /// </summary>
    public static TheoryData<float, bool, bool, bool, bool> GroupCases => new()
    {
        // outer alpha, outer blocks, inner blocks, inner ignores parents, expect hit
        { 1f, true, true, false, true },
        { 1f, false, true, false, false },
        { 1f, true, false, false, false },
        { 1f, false, true, true, true },
        { 0f, true, true, false, true },
    };

    [Theory]
    [MemberData(nameof(GroupCases))]
    public void Canvas_groups_combine_raycast_blocking_and_can_ignore_the_groups_above(float outerAlpha, bool outerBlocks, bool innerBlocks, bool innerIgnores, bool hit)
    {
        var outer = UiScene.Rect("outer", scene.Canvas.transform, Vector2.Zero, new Vector2(300, 300));
        var og = outer.gameObject.AddComponent<CanvasGroup>();
        og.alpha = outerAlpha;
        og.blocksRaycasts = outerBlocks;
        var inner = UiScene.Rect("inner", outer, Vector2.Zero, new Vector2(300, 300));
        var ig = inner.gameObject.AddComponent<CanvasGroup>();
        ig.blocksRaycasts = innerBlocks;
        ig.ignoreParentGroups = innerIgnores;
        var img = UiScene.Add<Image>("img", inner, Vector2.Zero, new Vector2(100, 100));
        scene.Settle();
        // The image is the only graphic in the scene, so a refused hit leaves nothing behind it
        // and gives null.
        Assert.Equal(hit ? img.gameObject : null, HitAt(new Vector2(270, 480)));
    }

    [Fact]
    public void Nested_groups_multiply_alpha_into_the_vertex_colours_and_interactable_combines()
    {
        var outer = UiScene.Rect("outer", scene.Canvas.transform, Vector2.Zero, new Vector2(300, 300));
        var og = outer.gameObject.AddComponent<CanvasGroup>();
        og.alpha = 0.5f;
        var inner = UiScene.Rect("inner", outer, Vector2.Zero, new Vector2(300, 300));
        var ig = inner.gameObject.AddComponent<CanvasGroup>();
        ig.alpha = 0.5f;
        var img = UiScene.Add<Image>("img", inner, Vector2.Zero, new Vector2(100, 100));
        var button = img.gameObject.AddComponent<Button>();
        scene.Settle();
        // The alphas multiply to 0.25, and 0.25 * 255 = 63.75 rounds to 64.
        Assert.Equal(64, scene.Host.Recorder.LastVertices[0].color.a);

        og.interactable = false;
        // Asked without settling, because the button's answer has to follow the groups at once and
        // not at the next frame.
        Assert.False(button.IsInteractable());
        // Cuts off the outer group for both purposes: its interactable flag stops counting here,
        // and its alpha drops out of the colours below.
        ig.ignoreParentGroups = true;
        Assert.True(button.IsInteractable());
        // Vertex colours are recorded while drawing, so unlike the flag they need a new frame.
        scene.Settle();
        // Only the inner 0.5 is left: 127.5 rounds to 128.
        Assert.Equal(128, scene.Host.Recorder.LastVertices[0].color.a);
    }

    [Fact]
    public void Rect_mask_clips_batches_culls_what_lies_outside_and_refuses_hits_outside()
    {
        var view = UiScene.Rect("view", scene.Canvas.transform, Vector2.Zero, new Vector2(200, 100));
        var mask = view.gameObject.AddComponent<RectMask2D>();
        // Spans x 300 to 400 on screen while the mask ends at 370, so the last 30 pixels are cut
        // off.
        var inside = UiScene.Add<Image>("inside", view, new Vector2(80, 0), new Vector2(100, 100));
        // Starts at y 830, far past the mask's edge at 530, so nothing of it can show.
        var outside = UiScene.Add<Image>("outside", view, new Vector2(0, 400), new Vector2(100, 100));
        scene.Settle();

        // A depth of -1 means the graphic was left out of the draw order, not merely clipped.
        Assert.Equal(-1, outside.depth);
        // Single also proves that the culled image added no batch of its own.
        var batch = scene.Host.Recorder.LastBatches.Single(b => b.indexCount > 0);
        // The mask's rect in screen pixels: 270 - 100 and 480 - 50, then its width and height.
        Assert.Equal(new Rect(170, 430, 200, 100), batch.clip);
        // The part of "inside" that sticks out past the mask is not hit.
        Assert.Same(inside.gameObject, HitAt(new Vector2(270 + 60, 480)));
        // x 390 lies within the image but beyond the mask's edge, so the hit is refused.
        Assert.Null(HitAt(new Vector2(270 + 120, 480)));

        mask.enabled = false;
        scene.Settle();
        Assert.True(outside.depth >= 0);
        Assert.Same(inside.gameObject, HitAt(new Vector2(270 + 120, 480)));
        // A clip of zero width stands for no clipping at all.
        Assert.All(scene.Host.Recorder.LastBatches, b => Assert.Equal(0, b.clip.width));
    }

    [Fact]
    public void Stencil_mask_clips_to_its_rect_bounds_and_can_hide_its_own_graphic()
    {
        var holder = UiScene.Add<Image>("holder", scene.Canvas.transform, Vector2.Zero, new Vector2(100, 100));
        var mask = holder.gameObject.AddComponent<Mask>();
        mask.showMaskGraphic = false;
        // Three times as wide as the mask, so both the clip and the refused hit below have
        // something to cut.
        UiScene.Add<Image>("child", holder.transform, Vector2.Zero, new Vector2(300, 300));
        scene.Settle();

        var batches = scene.Host.Recorder.LastBatches.Where(b => b.indexCount > 0).ToList();
        // The mask's own picture is hidden, which leaves the child as the only thing drawn.
        Assert.Single(batches);
        // The child's batch carries the bounds of the holder, 100 x 100 around the centre, and not
        // its own 300 x 300.
        Assert.Equal(new Rect(220, 430, 100, 100), batches[0].clip);
        Assert.Null(HitAt(new Vector2(270 + 120, 480)));

        mask.enabled = false;
        scene.Settle();
        // A quad has six indices, so this counts quads however they are batched. Hiding the
        // picture is the mask's doing, so with the mask off the holder is drawn again beside its
        // child.
        Assert.Equal(2, scene.Host.Recorder.LastBatches.Sum(b => b.indexCount) / 6);
    }

    [Fact]
    public void Scaler_matches_width_or_height_of_the_portrait_reference()
    {
        var scaler = scene.Canvas.gameObject.AddComponent<CanvasScaler>();
        Assert.Equal(new Vector2(1080, 1920), scaler.referenceResolution);
        // A new scaler matches the width alone: 540 / 1080 = 0.5. The last argument is the number
        // of decimal places compared.
        Assert.Equal(0.5f, scaler.ComputeScaleFactor(540, 960), 4);
        scaler.matchWidthOrHeight = 1;
        Assert.Equal(1f, scaler.ComputeScaleFactor(1080, 960 * 2), 4);
        // Only the height counts now: 480 / 1920 = 0.25, although the width alone would give 0.5.
        Assert.Equal(0.25f, scaler.ComputeScaleFactor(540, 480), 4);
        scaler.matchWidthOrHeight = 0.5f;
        // Half way in log space between 1 (width) and 0.25 (height).
        Assert.Equal(0.5f, scaler.ComputeScaleFactor(1080, 480), 4);

        scaler.matchWidthOrHeight = 0;
        var full = UiScene.Add<Image>("full", scene.Canvas.transform, Vector2.Zero, Vector2.Zero);
        full.rectTransform.Stretch();
        scene.Settle();
        Assert.Equal(0.5f, scene.Canvas.scaleFactor, 4);
        // The canvas is measured in reference units: 540 / 0.5 = 1080 and 960 / 0.5 = 1920.
        Assert.Equal(new Vector2(1080, 1920), ((RectTransform)scene.Canvas.transform).rect.size);
        var v = scene.Host.Recorder.LastVertices;
        Assert.Equal(new Vector2(0, 0), v[0].position);
        // Vertex 2 is the corner opposite vertex 0. Vertices are in screen pixels, so the
        // stretched image ends at the screen size and not at the reference size.
        Assert.Equal(new Vector2(540, 960), v[2].position);
    }

    /// <summary>Fills the screen height with the reference height unless that leaves fewer than 600 units across.</summary>
    private sealed class MinimalWidthScaler : CanvasScaler
    {
        /// <summary>
        /// Leaves out the base call, so the match between width and height has no influence on this
        /// scaler.
        /// </summary>
        protected override void HandleScaleWithScreenSize()
        {
            float h = referenceResolution.Y;
            // The left side is the width in units if the height ruled. At 300 x 960 it is 300 /
            // 960 * 1920 = 600, just enough, so the factor stays 960 / 1920. At 200 x 960 it is
            // 400, so the width is fixed at 600 units and the factor becomes 200 / 600. The cast
            // keeps the division from being done in integers.
            SetScaleFactor(screenWidth / (float)screenHeight * h >= 600 ? screenHeight / h : screenWidth / 600f);
        }
    }

    [Fact]
    public void A_derived_scaler_replaces_the_screen_size_computation()
    {
        scene.Canvas.gameObject.AddComponent<MinimalWidthScaler>();
        scene.Settle();
        // 540 x 960 against a 1920 reference height: 960 units across, so the height rules.
        Assert.Equal(0.5f, scene.Canvas.scaleFactor, 4);
        scene.Host.Screen.SetSize(300, 960);
        scene.Settle();
        // Exactly 600 units across, the narrowest screen at which the height still rules.
        Assert.Equal(0.5f, scene.Canvas.scaleFactor, 4);
        scene.Host.Screen.SetSize(200, 960);
        scene.Settle();
        Assert.Equal(200f / 600f, scene.Canvas.scaleFactor, 4);
        // The canvas keeps its 600 units although the screen has only 200 pixels.
        Assert.Equal(600f, ((RectTransform)scene.Canvas.transform).rect.width, 2);
    }

    [Fact]
    public void Steady_frames_copy_cached_meshes_and_only_a_changed_graphic_rebuilds()
    {
        var a = UiScene.Add<Image>("a", scene.Canvas.transform, Vector2.Zero, new Vector2(100, 100));
        var b = UiScene.Add<Text>("b", scene.Canvas.transform, new Vector2(0, 200), new Vector2(200, 40));
        b.text = "0";
        scene.Settle();
        // Taken after settling, so the checks below count only the rebuilds that come later.
        int aBuilds = a.RebuildCount, bBuilds = b.RebuildCount;
        scene.Settle(3);
        Assert.Equal(aBuilds, a.RebuildCount);
        Assert.Equal(bBuilds, b.RebuildCount);

        b.SetText(42);
        scene.Settle();
        Assert.Equal(aBuilds, a.RebuildCount);
        // Exactly one more: the new text must not build its mesh twice within the frame.
        Assert.Equal(bBuilds + 1, b.RebuildCount);
        Assert.Equal("42", b.text);

        // Moving a graphic reprojects it without a rebuild.
        a.rectTransform.anchoredPosition = new Vector2(10, 0);
        scene.Settle();
        Assert.Equal(aBuilds, a.RebuildCount);
        // The first graphic drawn owns vertex 0, so this is the corner of "a", shifted by the 10
        // units it moved.
        Assert.Equal(new Vector2(270 - 50 + 10, 480 - 50), scene.Host.Recorder.LastVertices[0].position);
    }

    [Fact]
    public void Forcing_an_update_lays_out_and_orders_at_once()
    {
        var row = UiScene.Rect("row", scene.Canvas.transform, Vector2.Zero, new Vector2(300, 50));
        row.gameObject.AddComponent<HorizontalLayoutGroup>();
        var a = UiScene.Add<Image>("a", row, Vector2.Zero, new Vector2(10, 10));
        var b = UiScene.Add<Image>("b", row, Vector2.Zero, new Vector2(10, 10));
        // No frame has run yet, so the image has no place in the draw order.
        Assert.Equal(-1, b.depth);
        Canvas.ForceUpdateCanvases();
        Assert.Equal((0, 1), (a.depth, b.depth));
        // The row divides its 300 units between its two children, overriding the width of 10 they
        // were made with.
        Assert.Equal(150, b.rectTransform.rect.width);
    }

    /// <summary>
    /// Each entry alters the list's children in a different way, and each has to lift the limit.
    /// Destroying uses the immediate form, so that the child count is already down when the test
    /// compares it.
    /// </summary>
    public static TheoryData<string, Action<RectTransform>> ChildrenChanges => new()
    {
        { "a child added", list => UiScene.Add<Image>("added", list, Vector2.Zero, new Vector2(10, 10)) },
        { "a child moved to the front", list => list.GetChild(4).SetAsFirstSibling() },
        { "a child destroyed", list => EngineObject.DestroyImmediate(list.GetChild(0).gameObject) },
        { "a child moved away", list => list.GetChild(0).SetParent(null) },
    };

    [Theory]
    [MemberData(nameof(ChildrenChanges))]
    public void A_rect_limited_to_some_children_draws_only_those_until_its_children_change(string story, Action<RectTransform> change)
    {
        var list = UiScene.Rect("list", scene.Canvas.transform, Vector2.Zero, new Vector2(100, 500));
        var rows = Enumerable.Range(0, 5).Select(i => UiScene.Add<Image>("row" + i, list, new Vector2(0, i * 100), new Vector2(100, 100))).ToList();
        scene.Settle();
        Assert.All(rows, r => Assert.True(r.depth >= 0));

        // The first index is included and the last is not, so rows 1 and 2 remain.
        list.LimitDrawnChildren(1, 3);
        scene.Settle();
        // Depths are given to drawn rows only and start at 0, so row 1 gets 0 and row 2 gets 1.
        Assert.Equal(new[] { -1, 0, 1, -1, -1 }, rows.Select(r => r.depth));
        Assert.Equal(2, scene.Canvas.drawnGraphicCount);

        change(list);
        scene.Settle();
        // The rows are the only graphics on the canvas, so equal counts mean that none is held
        // back any more. The story names the failing case, which a bare true or false would not.
        Assert.True(list.childCount == scene.Canvas.drawnGraphicCount, story);
    }

    [Fact]
    public void Culled_and_disabled_graphics_are_not_drawn_and_have_no_draw_order()
    {
        var a = UiScene.Add<Image>("a", scene.Canvas.transform, Vector2.Zero, new Vector2(100, 100));
        var b = UiScene.Add<Image>("b", scene.Canvas.transform, Vector2.Zero, new Vector2(100, 100));
        scene.Settle();
        Assert.Equal((0, 1), (a.depth, b.depth));
        a.cull = true;
        scene.Settle();
        // Numbering closes the gap: with "a" left out, "b" moves from 1 to 0.
        Assert.Equal((-1, 0), (a.depth, b.depth));
        // Both images cover this point, so the culled one must be passed over for hits too.
        Assert.Same(b.gameObject, HitAt(new Vector2(270, 480)));
        b.gameObject.SetActive(false);
        scene.Settle();
        Assert.Equal(-1, b.depth);
        Assert.Null(HitAt(new Vector2(270, 480)));
        // With one image culled and the other inactive, the frame holds no geometry.
        Assert.Empty(scene.Host.Recorder.LastIndices);
    }

    [Fact]
    public void Camera_canvas_draws_in_the_camera_pass_and_hits_through_its_camera()
    {
        var camGo = new GameObject("cam");
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 5;
        camGo.transform.position = new Vector3(0, 0, -10);
        // Asks for a RectTransform from the start, since the canvas and its children are laid out
        // by rects.
        var go = new GameObject("camCanvas", rectTransform: true);
        var c = go.AddComponent<Canvas>();
        c.renderMode = RenderMode.ScreenSpaceCamera;
        c.worldCamera = cam;
        // The camera is orthographic, so the distance to the plane does not change the size on
        // screen.
        c.planeDistance = 5;
        go.AddComponent<GraphicRaycaster>();
        var img = UiScene.Add<Image>("img", go.transform, new Vector2(100, 0), new Vector2(100, 100));
        scene.Settle();

        // The canvas fills the view: canvas units are screen pixels, so the image lands where an overlay one would.
        var v = scene.Host.Recorder.LastVertices;
        // The position passes through the camera's projection in floating point, so it is compared
        // within half a pixel and not exactly.
        Assert.True(Vector2.Distance(new Vector2(270 + 50, 480 - 50), v[0].position) < 0.5f, $"got {v[0].position}");
        Assert.Same(img.gameObject, HitAt(new Vector2(270 + 100, 480)));
        // The hit reports the camera it was made through, which is the one assigned to the canvas.
        Assert.Same(cam, scene.Events.RaycastAt(new Vector2(270 + 100, 480)).module!.eventCamera);
    }
}
