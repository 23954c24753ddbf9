/*
 * Lays out the web window: a close button above a page rectangle, with the page's text inside it
 * and a busy line across its middle. PopupWebView turns the page rectangle into the web view's
 * margins on opening, and switches text and busy line as loading goes on.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Kestrune.UI.View;
using static Halvern.Windows.PopupParts;
using static Halvern.Windows.WindowParts;

namespace Halvern.Windows;

/// <summary>Builds <see cref="PopupWebView"/>: a tall panel with a close button, the page rectangle and its busy line.</summary>
public static class PopupWebViewLayout
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<PopupWebView>();
        var panel = ShadedPanel(window.transform, new Rect(0.04f, 0.05f, 0.92f, 0.9f)).transform;
        window.closeButton = Button(panel, "CloseButton", "X", Close, 0.87f, 0.945f, 0.97f, 0.99f);
        var page = Panel(panel, "Page", Color.white, 0.04f, 0.03f, 0.96f, 0.93f);
        Halvern.Windows.Audit.AuditException.Mark(page, Halvern.Windows.Audit.AuditRule.MissingPicture, "a web page's white ground");
        window.pageRect = page.rectTransform;
        var text = Label(page.transform, "PageText", string.Empty, 36, Ink, 0.04f, 0.02f, 0.96f, 0.98f);
        text.alignment = TextAnchor.UpperLeft;
        window.pageText = text;
        // A child of the panel, not of the page text, so it can show while the text's object is
        // switched off; the window keeps just the object because it only toggles it.
        window.loader = Label(panel, "Loading", Gui("loading"), 48, Ink, 0.1f, 0.45f, 0.9f, 0.55f).gameObject;
    }
}
