/*
 * Builds small screens by hand in a headless host, steps a few frames and compares what
 * ScreenAudit reports with the faults put there. One test covers a whole screen of faults beside
 * correct counterparts, two vary a camera or a window's opacity, and the last compares two sets of
 * texts without drawing anything. Findings are filtered by window name, so the names given to the
 * root objects are part of each test.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Storage;
using Engine.UI;
using Halvern.Windows;
using Halvern.Windows.Audit;

namespace Halvern.Tests.Windows;

/// <summary>The screen audit over a small screen holding one fault of each kind, and the same kinds done right.</summary>
public sealed class ScreenAuditTests : IDisposable
{
    /// <summary>
    /// Read once for the class and shared by its tests; the audit needs the tables to tell raw keys
    /// and leftover English from proper texts.
    /// </summary>
    private static readonly AuditTables Tables = AuditTables.Load(Path.Combine(DataFolders.DefaultReadOnlyPath(), "localisation"));

    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Setting shrinkToFit to 0 keeps the text at size 24, so a caption too long for its box really
    /// overflows. A plain WindowParts.Label shrinks instead, as the "Fitted" case below relies on.
    /// </summary>
    private static Text Fixed(Transform parent, string name, string text, float xMin, float yMin, float xMax, float yMax)
    {
        var label = WindowParts.Label(parent, name, text, 24, Color.black, xMin, yMin, xMax, yMax);
        label.shrinkToFit = 0f;
        return label;
    }

    [Fact]
    public void Each_fault_is_found_with_its_path_and_rule_and_what_is_done_right_or_marked_is_not()
    {
        var root = new GameObject("Screen", rectTransform: true);
        root.AddComponent<Canvas>();
        var box = WindowParts.Panel(root.transform, "Box", Color.gray, 0.1f, 0.1f, 0.9f, 0.9f).transform;
        // Faults.
        Fixed(box, "Long", "a caption far too long for its box, and longer still, and longer", 0.1f, 0.9f, 0.9f, 0.95f);
        // The box is only 5% of its parent's width, so this one word both overflows and is split,
        // giving two findings for the same path.
        Fixed(box, "Word", "Neuigkeiten", 0.1f, 0.8f, 0.15f, 0.88f);
        Fixed(box, "Key", "proving_yard_name", 0f, 0.7f, 1f, 0.75f);
        Fixed(box, "Sprite", "12,500 <sprite=99>", 0f, 0.64f, 1f, 0.69f);
        Fixed(box, "Placeholder", "{0} gold", 0f, 0.58f, 1f, 0.63f);
        Fixed(box, "RawId", "Static entity 51: resource_gold", 0f, 0.52f, 1f, 0.57f);
        // The right edge at 1.2 lies a fifth of the parent's width beyond it.
        WindowParts.Panel(box, "Out", Color.red, 0.9f, 0.2f, 1.2f, 0.3f);
        WindowParts.Panel(box, "White", Color.white, 0.05f, 0.05f, 0.15f, 0.15f);
        WindowParts.Button(box, "A", "A", Color.blue, 0.3f, 0.3f, 0.5f, 0.4f);
        // A covers 0.3 to 0.5 across and B 0.45 to 0.65 at the same height, so they share a strip
        // of 0.05. The pair is reported once, under B.
        WindowParts.Button(box, "B", "B", Color.blue, 0.45f, 0.3f, 0.65f, 0.4f);
        // Done right: shrunk to fit, wrapped between words, marked, masked.
        WindowParts.Label(box, "Fitted", "a caption far too long for its box", 40, Color.black, 0.1f, 0.2f, 0.6f, 0.28f);
        WindowParts.Label(box, "Fits", "Neuigkeiten", 40, Color.black, 0.5f, 0.8f, 0.9f, 0.88f);
        // The badge sticks out to 1.1 like a real fault, but the mark exempts it from this one
        // rule.
        AuditException.Mark(WindowParts.Panel(box, "Badge", Color.red, 0.9f, 0.9f, 1.1f, 1.1f), AuditRule.OutsideParent, "a badge on the corner");
        // The row below spans -1 to 0 vertically, entirely under the list. The mask on the list is
        // what keeps it from being reported as outside its parent.
        var list = WindowParts.Panel(box, "List", Color.gray, 0.7f, 0.3f, 0.9f, 0.5f);
        list.gameObject.AddComponent<RectMask2D>();
        WindowParts.Panel(list.transform, "Row", Color.green, 0f, -1f, 1f, 0f);
        host.Step(2);

        // Both lists are sorted by path and then rule, so the order in which the audit finds
        // things does not matter, but a missing, extra or doubled finding fails the test.
        var found = new ScreenAudit(Tables).Check().Where(f => f.Window == "Screen").Select(f => (f.Path, f.Rule)).Order().ToList();
        (string, AuditRule)[] expected =
        [
            ("Box/B", AuditRule.OverlappingTaps),
            ("Box/Key", AuditRule.RawText),
            ("Box/Long", AuditRule.TextOverflow),
            ("Box/Out", AuditRule.OutsideParent),
            ("Box/Placeholder", AuditRule.RawText),
            ("Box/RawId", AuditRule.RawText),
            ("Box/Sprite", AuditRule.RawText),
            ("Box/White", AuditRule.MissingPicture),
            ("Box/Word", AuditRule.TextOverflow),
            ("Box/Word", AuditRule.BrokenWord),
        ];
        Assert.Equal(expected.Order().ToList(), found);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    public void A_face_photographed_off_screen_is_audited_only_when_its_camera_draws_on_the_screen(bool cameraOn, bool intoPicture, bool found)
    {
        // Three cases: a disabled camera shows nothing, an enabled one with a target texture draws
        // only into that picture, and an enabled one without a texture draws on the screen. Only
        // the last may lead to a finding.
        var camera = new GameObject("Studio").AddComponent<Engine.Rendering.Camera>();
        camera.enabled = cameraOn;
        camera.targetTexture = intoPicture ? new Engine.Rendering.RenderTexture(64, 64) : null;
        var face = new GameObject("Face", rectTransform: true);
        var canvas = face.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.worldCamera = camera;
        face.rectTransform!.sizeDelta = new System.Numerics.Vector2(300f, 480f);
        // White and without a picture, this panel breaks the MissingPicture rule as soon as the
        // face is audited, so the finding shows whether it was.
        WindowParts.Panel(face.transform, "Frame", Color.white, 0f, 0f, 1f, 1f);
        host.Step(2);

        var missing = new ScreenAudit(Tables).Check().Where(f => f.Window == "Face" && f.Rule == AuditRule.MissingPicture);
        Assert.Equal(found, missing.Any());
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.5f, true)]
    [InlineData(0f, false)]
    public void A_window_under_a_full_screen_one_is_found_while_that_one_is_drawn_part_way(float alpha, bool found)
    {
        // The covering window sorts at 20 over the lower one at 10. At alpha 1 it hides the plates
        // and at 0 it is not seen itself, so neither mixes two windows; at 0.5 the plates show
        // through.
        var below = Kestrune.UI.View.WindowRoot.Create<Kestrune.UI.View.View>();
        below.gameObject.name = "Below";
        WindowParts.Panel(below.transform, "Plates", Color.gray, 0.1f, 0.1f, 0.5f, 0.5f);
        var cover = Kestrune.UI.View.WindowRoot.Create<Kestrune.UI.View.View>();
        cover.gameObject.name = "Versus";
        WindowParts.Panel(cover.transform, "Backdrop", Color.black, 0f, 0f, 1f, 1f);
        below.SortingOrder = 10;
        cover.SortingOrder = 20;
        below.Open();
        cover.Open();
        host.Step(2);
        // Set after the opening frames and followed by one more step, so that the audit sees this
        // alpha on the canvas group.
        cover.GetComponent<CanvasGroup>()!.alpha = alpha;
        host.Step();

        var through = new ScreenAudit(Tables).Check().Where(f => f.Window == "Below" && f.Rule == AuditRule.ThroughPopup);
        Assert.Equal(found, through.Any());
    }

    [Fact]
    public void English_left_on_the_German_screen_is_found_by_the_unchanged_label_and_by_the_English_table()
    {
        var audit = new ScreenAudit(Tables);
        // Keys join window and path; the values hold window, path and text. Number and Brand are
        // equal in both languages yet must not be reported: one has no words to translate, the
        // other is a name.
        Dictionary<string, (string, string, string)> english = new()
        {
            ["W/Unchanged"] = ("W", "Unchanged", "Battle now"),
            ["W/Switched"] = ("W", "Switched", "Level 3"),
            ["W/Number"] = ("W", "Number", "12,500"),
            ["W/Brand"] = ("W", "Brand", "Google"),
        };
        Dictionary<string, (string, string, string)> german = new()
        {
            ["W/Unchanged"] = ("W", "Unchanged", "Battle now"),
            ["W/Switched"] = ("W", "Switched", "Stufe 3"),
            ["W/Number"] = ("W", "Number", "12,500"),
            ["W/Brand"] = ("W", "Brand", "Google"),
            // Opened after the switch, but formatted from the English table.
            ["W/Opened"] = ("W", "Opened", "Level 7"),
        };
        // "Unchanged" is caught by equal texts under the same key. "Opened" has no English entry
        // to compare with, so only a match with the English table can reveal it.
        var found = audit.CompareLanguages(english, german).Select(f => f.Path).Order().ToList();
        Assert.Equal(["Opened", "Unchanged"], found);
    }
}
