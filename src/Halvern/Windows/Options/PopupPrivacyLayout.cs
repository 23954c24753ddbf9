/*
 * Lays out the consent window. Its two buttons go into fields of PopupPrivacy, which attaches the
 * listeners in Awake, so they must be set before that runs. No close button is built, so the
 * answer comes from Accept or the back key.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Kestrune.UI.View;
using static Halvern.Windows.PopupParts;
using static Halvern.Windows.WindowParts;

namespace Halvern.Windows;

/// <summary>Builds <see cref="PopupPrivacy"/>: the consent text with Read and Accept buttons.</summary>
public static class PopupPrivacyLayout
{
    public static readonly Rect PanelArea = new(0.08f, 0.3f, 0.84f, 0.4f);

    /// <summary>The accept button within the panel.</summary>
    public static readonly Rect AcceptArea = new(0.55f, 0.07f, 0.38f, 0.2f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<PopupPrivacy>();
        var panel = ShadedPanel(window.transform, PanelArea).transform;
        OnRibbon(Label(panel, "Title", Gui("privacy_title"), 56, Ink, 0.05f, 0.8f, 0.95f, 0.96f));
        Label(panel, "Text", Gui("privacy_text"), 36, Ink, 0.05f, 0.4f, 0.95f, 0.75f);
        // Given by its edges, yet the same size as AcceptArea: 0.45 - 0.07 = 0.38 wide and 0.27 -
        // 0.07 = 0.2 high.
        window.privacyBtn = Button(panel, "PrivacyButton", Gui("privacy_read"), ActionFill, 0.07f, 0.07f, 0.45f, 0.27f);
        window.acceptBtn = Button(panel, "AcceptButton", Gui("privacy_accept"), Accept, AcceptArea);
    }
}
