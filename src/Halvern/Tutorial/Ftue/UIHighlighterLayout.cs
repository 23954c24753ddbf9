using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Kestrune.UI.View;
using static Halvern.Windows.WindowParts;

namespace Halvern.UI.FTUE;

/// <summary>Builds <see cref="UIHighlighter"/>: the finger with a canvas of its own, so it can draw above any window.</summary>
public static class UIHighlighterLayout
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<UIHighlighter>();
        var finger = Panel(window.transform, "Finger", new Color(1f, 0.95f, 0.75f, 1f), 0.5f, 0.5f, 0.5f, 0.5f);
        finger.raycastTarget = false;
        Halvern.Windows.Audit.AuditException.Mark(finger, Halvern.Windows.Audit.AuditRule.OutsideParent, "the finger points at its target from beside it");
        finger.rectTransform.sizeDelta = new Vector2(70f, 110f);
        finger.rectTransform.pivot = new Vector2(0.5f, 1f);
        finger.gameObject.AddComponent<Canvas>();
        Panel(finger.transform, "Nail", new Color(0.95f, 0.7f, 0.6f, 1f), 0.25f, 0.75f, 0.75f, 0.95f).raycastTarget = false;
        window.finger = finger.rectTransform;
    }
}
