/*
 * Checks that reusing a canvas's last drawing never shows in the output. The constructor builds
 * one scene with groups, both kinds of mask, text, a nested canvas, a second canvas and a world
 * canvas, and lets it settle. The theory applies one entry of ChangeTable, captures the resulting
 * frame, then forces a full redraw and expects the same frame again. Two further tests cover
 * showing a skipped subtree again and prove, with a counting graphic, that reuse really takes
 * place. Frame turns a render list into a value that can be compared.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

using Text = Engine.UI.Text;

/// <summary>
/// Canvases under which nothing changed are drawn again from their last frame. Whatever changes, the frame must equal
/// the one every canvas would draw afresh.
/// </summary>
public sealed class CanvasRedrawTests : IDisposable
{
    private readonly UiScene scene = new();
    private readonly Canvas other;
    private readonly Canvas nested;
    private readonly Canvas behindCamera;
    private readonly Camera camera;
    /// <summary>
    /// A plain transform above the world canvas, so that canvas can be moved without touching any
    /// rect or canvas property.
    /// </summary>
    private readonly Transform carrier;
    private readonly RectTransform panel;
    private readonly Image first;
    private readonly Image second;
    private readonly Image masked;
    private readonly Text label;
    private readonly CanvasGroup group;
    private readonly RectMask2D rectMask;
    private readonly Mask mask;
    private readonly Image inNested;
    private readonly Image onOther;

    public CanvasRedrawTests()
    {
        var texture = new Texture(8, 8, name: "picture");
        var sprite = Sprite.Create(texture);
        panel = UiScene.Rect("Panel", scene.Canvas.transform, new Vector2(0, 100), new Vector2(400, 300));
        group = panel.gameObject.AddComponent<CanvasGroup>();
        // Below 1, so that turning the group off changes the vertex colours just as fading it
        // does.
        group.alpha = 0.8f;
        first = UiScene.Add<Image>("First", panel, new Vector2(-100, 0), new Vector2(80, 80));
        first.sprite = sprite;
        second = UiScene.Add<Image>("Second", panel, new Vector2(100, 0), new Vector2(80, 80));
        second.color = new Color(0.2f, 0.6f, 0.9f, 1f);
        // Held at the panel's top right corner, so a resized panel moves it.
        second.rectTransform.anchorMin = second.rectTransform.anchorMax = Vector2.One;
        label = UiScene.Add<Text>("Label", panel, new Vector2(0, -100), new Vector2(300, 40));
        label.text = "Ready";
        var clip = UiScene.Rect("Clip", scene.Canvas.transform, new Vector2(0, -200), new Vector2(100, 100));
        rectMask = clip.gameObject.AddComponent<RectMask2D>();
        // Spans -10 to 90 across a clip that spans -50 to 50, so 40 units stick out and are cut
        // off while the mask is on.
        masked = UiScene.Add<Image>("Masked", clip, new Vector2(40, 0), new Vector2(100, 60));
        var maskImage = UiScene.Add<Image>("MaskPicture", scene.Canvas.transform, new Vector2(0, -350), new Vector2(120, 60));
        mask = maskImage.gameObject.AddComponent<Mask>();
        // Spans -30 to 90 under a mask of -60 to 60, so this one is cut at the right edge too.
        UiScene.Add<Image>("UnderMask", maskImage.transform, new Vector2(30, 0), new Vector2(120, 40)).sprite = sprite;
        nested = UiScene.Rect("Nested", scene.Canvas.transform, new Vector2(0, 300), new Vector2(200, 100)).gameObject.AddComponent<Canvas>();
        // Gives the nested canvas its own place in the sorting; one of the changes takes this away
        // and folds it back into its parent.
        nested.overrideSorting = true;
        nested.sortingOrder = 5;
        inNested = UiScene.Add<Image>("InNested", nested.transform, Vector2.Zero, new Vector2(50, 50));
        other = scene.NewCanvas("Other", 2);
        onOther = UiScene.Add<Image>("OnOther", other.transform, new Vector2(0, -50), new Vector2(60, 60));
        camera = new GameObject("Camera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 5f;
        camera.transform.position = new Vector3(0, 0, -10);
        carrier = new GameObject("Carrier").transform;
        behindCamera = scene.NewCanvas("ThroughCamera", 1);
        // Passing false keeps the local values, so the canvas follows the carrier from here on.
        behindCamera.transform.SetParent(carrier, false);
        behindCamera.renderMode = RenderMode.WorldSpace;
        behindCamera.worldCamera = camera;
        var world = (RectTransform)behindCamera.transform;
        world.sizeDelta = new Vector2(4, 2);
        // Scales canvas units down to the world: the image of 100 units below becomes one world
        // unit wide.
        world.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        UiScene.Add<Image>("InWorld", world, Vector2.Zero, new Vector2(100, 100)).sprite = sprite;
        // Runs some frames first, so a test starts from a settled picture and not from the first
        // layout.
        scene.Settle(3);
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Hands only the names to xUnit, which then shows them as case names; the test looks up the
    /// action itself. A new table entry becomes a case without further work.
    /// </summary>
    public static TheoryData<string> Changes => new(ChangeTable.Keys);

    /// <summary>
    /// The table is static but the scene belongs to an instance, so each action receives the test
    /// it has to change. An entry must alter the render list visibly, or the theory fails on its
    /// first comparison.
    /// </summary>
    private static readonly Dictionary<string, Action<CanvasRedrawTests>> ChangeTable = new()
    {
        ["a graphic moves"] = t => t.first.rectTransform.anchoredPosition += new Vector2(13, 7),
        ["its parent moves"] = t => t.panel.anchoredPosition += new Vector2(-20, 15),
        ["its parent is resized"] = t => t.panel.sizeDelta = new Vector2(300, 200),
        ["it is resized"] = t => t.first.rectTransform.sizeDelta = new Vector2(60, 90),
        ["its colour changes"] = t => t.second.color = Color.red,
        ["its tint is set"] = t => t.second.canvasRenderer.SetColor(new Color(1, 1, 1, 0.5f)),
        ["its tint fades"] = t => t.second.CrossFadeAlpha(0.2f, 1f, true),
        ["a group above it fades"] = t => t.group.alpha = 0.4f,
        ["the group is turned off"] = t => t.group.enabled = false,
        ["its object is hidden"] = t => t.first.gameObject.SetActive(false),
        ["its parent is hidden"] = t => t.panel.gameObject.SetActive(false),
        ["it is disabled"] = t => t.first.enabled = false,
        ["it is culled"] = t => t.first.canvasRenderer.cull = true,
        ["its picture changes"] = t => t.first.sprite = null,
        ["a text changes"] = t => t.label.text = "Changed to a longer text",
        ["a rect mask is turned off"] = t => t.rectMask.enabled = false,
        ["a mask hides its own picture"] = t => t.mask.showMaskGraphic = false,
        ["a masked graphic leaves the mask"] = t => t.masked.maskable = false,
        ["siblings swap"] = t => t.first.transform.SetAsLastSibling(),
        ["a graphic moves to another canvas"] = t => t.first.transform.SetParent(t.other.transform, false),
        ["a graphic is added"] = t => UiScene.Add<Image>("Added", t.panel, new Vector2(0, 50), new Vector2(20, 20)),
        ["a graphic is destroyed"] = t => EngineObject.Destroy(t.second.gameObject),
        ["a nested canvas joins its parent"] = t => t.nested.overrideSorting = false,
        ["a subtree is passed over"] = t => t.panel.subtreeCulled = true,
        ["a nested canvas is moved"] = t => ((RectTransform)t.nested.transform).anchoredPosition += new Vector2(5, 5),
        ["the other canvas changes alone"] = t => t.onOther.color = Color.green,
        ["the screen is resized"] = t => t.scene.Host.Screen.SetSize(600, 900),
        ["what carries a world canvas moves"] = t => t.carrier.position += new Vector3(0.3f, 0, 0),
        ["a list walks only some of its rows"] = t => t.panel.LimitDrawnChildren(0, 1),
        ["the camera moves"] = t => t.camera.transform.position += new Vector3(0.5f, 0.25f, 0),
        ["the default material changes"] = t => Graphic.defaultGraphicMaterial = new Material("Sprites/Default") { name = "other" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_draws_the_frame_every_canvas_would_draw_afresh(string change)
    {
        try
        {
            // Taken before the change and held as copies, so the steps that follow cannot alter
            // it.
            var before = Frame.Of(scene.Host.Render.LastList);
            ChangeTable[change](this);
            // Draws through the normal path, where canvases without a change may reuse their last
            // drawing.
            scene.Host.Step(2);
            var kept = Frame.Of(scene.Host.Render.LastList);
            // Without this, a change with no visible effect would pass the comparison below and
            // prove nothing.
            Assert.NotEqual(before, kept);

            // Marks the trees as changed so that the next step draws afresh, which gives the
            // reference frame.
            UISystem.TreesChanged();
            // The step takes no time, so the running tint fade stays where it was and both frames
            // show the same alpha.
            scene.Host.Step(1, 0f);
            Assert.Equal(Frame.Of(scene.Host.Render.LastList), kept);
        }
        finally
        {
            // The default material is static, so the entry that replaces it would otherwise affect
            // later tests.
            Graphic.defaultGraphicMaterial = null;
        }
    }

    [Fact]
    public void Showing_a_passed_over_subtree_again_draws_it()
    {
        panel.subtreeCulled = true;
        // A single step is enough here: both hiding and showing must take effect in the very next
        // frame.
        scene.Host.Step();
        var hidden = Frame.Of(scene.Host.Render.LastList);
        panel.subtreeCulled = false;
        scene.Host.Step();
        var shown = Frame.Of(scene.Host.Render.LastList);
        // Fails if the canvas went on showing the drawing it kept while the subtree was skipped.
        Assert.NotEqual(hidden, shown);
        UISystem.TreesChanged();
        scene.Host.Step(1, 0f);
        Assert.Equal(Frame.Of(scene.Host.Render.LastList), shown);
    }

    [Fact]
    public void A_canvas_under_which_nothing_changed_does_not_ask_its_graphics_again()
    {
        var counted = UiScene.Add<CountingGraphic>("Counted", panel, new Vector2(0, 60), new Vector2(30, 30));
        // Lets the new graphic enter the canvas and be drawn before its count is taken as the
        // baseline.
        scene.Host.Step(2);
        int asked = counted.Asked;
        // Ten frames without a change must not add a single request.
        scene.Host.Step(10);
        Assert.Equal(asked, counted.Asked);

        // A change on another canvas leaves this one as it was.
        onOther.color = Color.green;
        scene.Host.Step();
        Assert.Equal(asked, counted.Asked);

        // This image shares the panel with the counted graphic, so its canvas can no longer reuse
        // the drawing and has to ask both.
        second.color = Color.red;
        scene.Host.Step();
        // Compares with greater-than because how often one draw asks for the texture is not part
        // of the rule.
        Assert.True(counted.Asked > asked, "a change beside it draws the canvas again");
    }

    /// <summary>A graphic that counts how often the draw asks for its texture.</summary>
    private sealed class CountingGraphic : MaskableGraphic
    {
        /// <summary>
        /// Rises on any read of mainTexture, so a test that read the property itself would spoil
        /// the count.
        /// </summary>
        public int Asked { get; private set; }

        public override Texture? mainTexture
        {
            get
            {
                Asked++;
                return null;
            }
        }
    }

    /// <summary>Everything a render list holds, comparable as a whole.</summary>
    private sealed record Frame(string Batches, Vertex[] Vertices, int[] Indices)
    {
        /// <summary>
        /// Copies the vertices and indices, so a frame stays valid whatever later steps do to the
        /// list. Textures and materials enter by name only: two that must be told apart need
        /// different names, as the material called "other" has in the change table.
        /// </summary>
        public static Frame Of(RenderList list) =>
            new(string.Join("; ", list.Batches.ToArray().Select(b => $"{(b.texture ?? b.material?.mainTexture)?.Name} {b.material?.name} {b.firstIndex}+{b.indexCount} {b.clip}")),
                list.Vertices.ToArray(), list.Indices.ToArray());

        /// <summary>
        /// Replaces the equality a record generates, which would compare the arrays by reference
        /// and find two captures of the same picture different. Vertices are compared byte by byte,
        /// so there is no tolerance: a kept drawing has to match the fresh one exactly.
        /// </summary>
        public bool Equals(Frame? other) =>
            other is not null && Batches == other.Batches && Indices.AsSpan().SequenceEqual(other.Indices)
            && MemoryMarshal.AsBytes(Vertices.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(other.Vertices.AsSpan()));

        /// <summary>
        /// Hashing the batches alone is enough, since equal frames have equal batch text; frames
        /// that differ only in vertices merely share a hash.
        /// </summary>
        public override int GetHashCode() => Batches.GetHashCode(StringComparison.Ordinal);
    }
}
