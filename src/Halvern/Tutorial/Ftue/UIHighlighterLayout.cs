using Engine.Scenes;
using Engine.UI;
using Kestrune.UI.View;

namespace Halvern.UI.FTUE;

/// <summary>Builds <see cref="UIHighlighter"/>: the finger with a canvas of its own, so it can draw above any window.</summary>
public static class UIHighlighterLayout
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<UIHighlighter>();
        var finger = TutorialFinger.Build(window.transform, typeof(UIHighlighter));
        Halvern.Windows.Audit.AuditException.Mark(finger, Halvern.Windows.Audit.AuditRule.OutsideParent, "the finger points at its target from beside it");
        finger.gameObject.AddComponent<Canvas>();
        window.finger = finger.rectTransform;
    }
}
