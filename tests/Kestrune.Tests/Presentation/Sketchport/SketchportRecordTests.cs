/*
 * Checks plain data records that describe a layered image document, the components that carry them
 * on game objects, and a mesh effect that recolours vertices. The first tests pin starting values
 * and text forms. FullLayer builds one densely filled layer, which the JSON test sends through a
 * round trip and the clone test hangs on a small object tree; both compare serialized text through
 * the shared Fields options. The last test drives ColorOverlay by hand through a VertexHelper,
 * without stepping the host.
 */
using System.Text.Json;
using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.UI;
using global::Sketchport;
using global::Sketchport.Data;
using global::Sketchport.UI;

namespace Kestrune.Tests.Presentation.Sketchport;

public sealed class SketchportRecordTests : IDisposable
{
    /// <summary>
    /// System.Text.Json leaves public fields out unless IncludeFields is set. Without it, values
    /// held in fields would vanish from both sides of a text comparison, and the comparison would
    /// still succeed.
    /// </summary>
    private static readonly JsonSerializerOptions Fields = new() { IncludeFields = true };

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a host lives for one case
    /// and Dispose ends it before the next case of this class starts.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Records_start_with_their_not_set_marks_and_everything_else_empty()
    {
        var bounds = new PSBounds();
        // The largest float marks left alone; the other sides start at 0, so a 0 there does not
        // tell an unset side from one that was set to 0.
        Assert.Equal((float.MaxValue, 0f, 0f, 0f), (bounds.left, bounds.top, bounds.right, bounds.bottom));
        var color = new PSColor();
        Assert.Equal((float.MaxValue, 0f, 0f), (color.red, color.grain, color.blue));
        Assert.Equal(int.MaxValue, new PSLayer().id);
        Assert.Null(new PSLayer().name);
        Assert.Equal(int.MaxValue, new PSLayerEffects().scale);
        Assert.Equal((int.MaxValue, 0), (new TextTransform().xx, new TextTransform().xy));
        Assert.Equal(float.MaxValue, new PSTextClickPoint().horizontal);
        Assert.Equal(int.MaxValue, new PSTextShape().spacing);
        var style = new PSTextStyle();
        Assert.Equal((int.MaxValue, int.MaxValue, float.MaxValue, float.MaxValue, false), (style.leading, style.tracking, style.size, style.impliedFontSize, style.autoLeading));
        var paragraph = new PSParagraphStyle();
        Assert.Equal((int.MaxValue, int.MaxValue, float.MaxValue, false, false), (paragraph.firstLineIndent, paragraph.defaultTabWidth, paragraph.autoLeadingPercentage, paragraph.hyphenate, paragraph.styleSheetHasParent));
        Assert.Equal(0, new PSTextBaseStyle().size);
        Assert.Equal(0f, new PSParagraphBaseStyle().wariChuScale);
    }

    [Fact]
    public void Texts_of_bounds_rectangles_and_vectors()
    {
        // Whole numbers print without a fraction (2, not 2.0). The rectangle's text below begins
        // with a space, which is part of the expected format.
        Assert.Equal("left: 1.5, top: 2, right: 3, bottom: 4", new PSBounds { left = 1.5f, top = 2, right = 3, bottom = 4 }.ToString());
        Assert.Equal(" min : (1, 2), max : (3, 4.5)", new PSRect { min = new PSVector { x = 1, y = 2 }, max = new PSVector { x = 3, y = 4.5f } }.ToString());
        Assert.Equal(new System.Numerics.Vector2(7, 8), new PSVector { x = 7, y = 8 }.asVector2);
    }

    /// <summary>A layer with every kind of nested record, marks left at their largest values in places.</summary>
    private static PSLayer FullLayer() => new()
    {
        name = "Title",
        id = 12,
        transformData = new PSTransform { parentId = 3, pivot = new PSVector { x = 0.5f, y = 0.5f }, anchors = new PSRect { min = new PSVector(), max = new PSVector { x = 1, y = 1 } }, bounds = new PSBounds(), siblingIndex = 2 },
        textData = new PSText
        {
            textKey = "gui.title",
            warp = new PSTextWarp { warpStyle = "none", warpValue = 0.25f },
            textStyleRange = [new PSTextStyleRange { to = 5, textStyle = new PSTextStyle { fontName = "Sans", color = new PSColor { red = 1, grain = 0.5f, blue = 0 }, baseParentStyle = new PSTextBaseStyle { size = 12, wariChuScale = 0.5f, color = new PSColor() } } }],
            paragraphStyleRange = [new PSParagraphStyleRange { paragraphStyle = new PSParagraphStyle { align = "center", defaultStyle = new PSParagraphBaseStyle { leading = 4 } } }],
            textShape = [new PSTextShape { @char = "paragraph", transform = new TextTransform { tx = 3 }, bounds = new PSBounds { left = 0 } }],
            textClickPoint = new PSTextClickPoint { vertical = 2 },
        },
        imageData = new PSImage { type = 1, fillCenter = true, exportPath = "ui/title.png", borders = new PSBounds() },
        effectData = new PSLayerEffects
        {
            dropShadow = new PSDropShadowEffect { enabled = true, opacity = 75, color = new PSColor(), mode = "multiply", distance = 3 },
            frameFX = new PSStrokeEffect { size = 2, style = "outside" },
            solidFill = new PSSolidFillEffect { mode = "normal" },
            gradientFill = new PSGradientFillEffect { angle = 90, gradient = new PSGradient { colors = [new PSGrandientColor { color = new PSColor(), location = 4096, midpoint = 50 }] } },
        },
        smartObjectData = new PSSmartObject { fileReference = "icon.psb" },
        localisationData = new PSLocalisation { localize = true, table = "gui", id = "title" },
    };

    [Fact]
    public void A_json_round_trip_keeps_every_value_and_the_largest_value_marks()
    {
        var layer = FullLayer();
        var json = JsonSerializer.Serialize(layer, Fields);
        var back = JsonSerializer.Deserialize<PSLayer>(json, Fields)!;
        // Comparing the two texts covers the nested records without needing equality on their
        // types. A member the serializer skips would be missing from both, so the lines below also
        // read single values from the rebuilt objects.
        Assert.Equal(json, JsonSerializer.Serialize(back, Fields));
        Assert.Equal(float.MaxValue, back.transformData!.bounds!.left);
        Assert.Equal(int.MaxValue, back.effectData!.scale);
        // FullLayer sets to but not from, so from must come back with the mark it was constructed
        // with, 2147483647.
        Assert.Equal(int.MaxValue, back.textData!.textStyleRange![0].from);
        Assert.Equal(float.MaxValue, back.effectData.gradientFill!.gradient!.colors![0].color!.red);
        Assert.Equal("paragraph", back.textData.textShape![0].@char);
    }

    [Fact]
    public void A_cloned_object_holds_equal_records_that_it_does_not_share()
    {
        var root = new GameObject("Window", rectTransform: true);
        var document = root.AddComponent<PSDocumentReference>();
        document.LastExport = new PSDocument { name = "window.psd", width = 1080, height = 1920, layers = [FullLayer()], order = [0], init = true };
        var title = new GameObject("Title", rectTransform: true);
        title.transform.SetParent(root.transform, false);
        var reference = title.AddComponent<PSLayerReference>();
        reference.Layer = FullLayer();
        // This reference points from the child up to a component on the root, inside the tree that
        // gets cloned. The clone must redirect it to the copied root; a plain copy would leave the
        // new child tied to the old document.
        reference.Builder = document;
        var smart = title.AddComponent<PSSmartObjectReference>();
        smart.m_Scale = 0.5f;

        var copy = EngineObject.Instantiate(root);
        var copiedDocument = copy.GetComponent<PSDocumentReference>()!;
        var copiedLayer = copy.transform.GetChild(0).GetComponent<PSLayerReference>()!;
        Assert.Equal(JsonSerializer.Serialize(document.LastExport, Fields), JsonSerializer.Serialize(copiedDocument.LastExport, Fields));
        Assert.Equal(JsonSerializer.Serialize(reference.Layer, Fields), JsonSerializer.Serialize(copiedLayer.Layer, Fields));
        Assert.Same(copiedDocument, copiedLayer.Builder);
        Assert.Equal(0.5f, copy.transform.GetChild(0).GetComponent<PSSmartObjectReference>()!.m_Scale);

        // Equal text says nothing about sharing, so the copy is now changed in three places: a
        // string several records deep, the name of a record in an array, and an element of a
        // number array. An array or record shared on one of these paths would show the change in
        // the source.
        copiedLayer.Layer!.textData!.textStyleRange![0].textStyle!.fontName = "Changed";
        copiedDocument.LastExport!.layers![0].name = "Changed";
        copiedDocument.LastExport.order![0] = 9;
        Assert.Equal("Sans", reference.Layer!.textData!.textStyleRange![0].textStyle!.fontName);
        Assert.Equal("Title", document.LastExport.layers![0].name);
        Assert.Equal(0, document.LastExport.order![0]);
    }

    [Fact]
    public void ColorOverlay_replaces_every_vertex_colour_only_while_active_and_enabled()
    {
        var go = new GameObject("Image", rectTransform: true);
        var overlay = go.AddComponent<ColorOverlay>();
        Assert.Equal(new Color(0f, 0f, 0f, 0.5f), overlay.effectColor);
        overlay.effectColor = new Color(1f, 0f, 0f, 1f);
        var vh = new VertexHelper();
        vh.AddQuad(new Rect(0, 0, 10, 10), new Rect(0, 0, 1, 1), new Color32(10, 20, 30, 40));
        overlay.ModifyMesh(vh);
        // The quad went in with 4 vertices and comes out with 6, the count for two triangles that
        // share no corners.
        Assert.Equal(6, vh.currentVertCount);
        // The overlay colour replaces the old one and is not blended with it: (10, 20, 30, 40)
        // turns into (255, 0, 0, 255), alpha included.
        Assert.All(vh.Vertices.ToArray(), v => Assert.Equal(new Color32(255, 0, 0, 255), v.color));

        overlay.enabled = false;
        var untouched = new VertexHelper();
        untouched.AddQuad(new Rect(0, 0, 10, 10), new Rect(0, 0, 1, 1), new Color32(10, 20, 30, 40));
        overlay.ModifyMesh(untouched);
        // A disabled overlay leaves the mesh alone: even the count stays 4, so the shared corners
        // were not split.
        Assert.Equal(4, untouched.currentVertCount);
        Assert.All(untouched.Vertices.ToArray(), v => Assert.Equal(new Color32(10, 20, 30, 40), v.color));
    }
}
