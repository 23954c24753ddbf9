/*
 * Builds the strip where quest toasts appear and the one row they are copied from.
 * QuestProgressView makes its pool from that template, puts each row it takes under the strip and
 * moves it below the toasts already showing. The strip is therefore one toast high, and later
 * toasts hang beneath it.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Halvern.Economy;
using Kestrune.UI.View;
using static Halvern.Windows.PopupParts;
using static Halvern.Windows.WindowParts;

namespace Halvern.Windows;

/// <summary>Builds <see cref="QuestProgressView"/>: a stack of toasts near the top of the screen; the rest of the screen lets taps through.</summary>
public static class QuestProgressViewLayout
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<QuestProgressView>();
        var root = window.transform;
        var parent = Area(root, "Toasts", 0.1f, 0.78f, 0.9f, 0.86f);
        window.parent = parent;
        var row = Template<QuestProgressNotification>(root, "Toast", 860f, 110f, new Color(0.16f, 0.2f, 0.28f, 0.95f));
        // Fills its parent; the view later shifts these anchors by 1.1 heights per active toast,
        // so a second one spans -1.1 to -0.1.
        WindowRoot.Place((RectTransform)row.transform, 0f, 0f, 1f, 1f);
        Halvern.Windows.Audit.AuditException.Mark(row, Halvern.Windows.Audit.AuditRule.OutsideParent, "toasts shown together stack downwards from the first one's place");
        var t = row.transform;
        row.icon = Panel(t, "Icon", Color.white, 0.02f, 0.12f, 0.12f, 0.88f);
        row.label = Label(t, "Label", string.Empty, 34, Color.white, 0.15f, 0.45f, 0.98f, 0.95f);
        row.label.alignment = TextAnchor.MiddleLeft;
        var bar = Panel(t, "Bar", new Color(0.3f, 0.3f, 0.34f, 1f), 0.15f, 0.1f, 0.8f, 0.4f);
        row.filler = Panel(bar.transform, "Fill", Accept, 0f, 0f, 1f, 1f);
        // A filled image is cut off at its fill amount, so progress can show without resizing the
        // rectangle.
        row.filler.type = Image.Type.Filled;
        row.filler.fillMethod = Image.FillMethod.Horizontal;
        row.progress = Label(t, "Progress", string.Empty, 30, Color.white, 0.8f, 0.05f, 0.98f, 0.45f);
        window.notificationTemplate = row;
    }
}
