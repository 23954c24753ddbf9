using Engine.Mathematics;
using Engine.Scenes;
using Kestrune.UI.View;
using static Halvern.Windows.WindowParts;

namespace Halvern.Windows;

/// <summary>Builds <see cref="ConsentPopup"/>: a shade, a panel with the title, the terms and the accept button.</summary>
public static class ConsentPopupLayout
{
    /// <summary>The panel's area of the screen.</summary>
    public static readonly Rect PanelArea = new(0.08f, 0.25f, 0.84f, 0.5f);

    /// <summary>The accept button's area inside the panel.</summary>
    public static readonly Rect AcceptArea = new(0.25f, 0.05f, 0.5f, 0.15f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<ConsentPopup>();
        var root = window.transform;
        Panel(root, "Shade", Shade, 0f, 0f, 1f, 1f);
        var panel = UiSkin.Apply(Panel(root, "Panel", PanelFill, PanelArea), UiSkin.Panel);
        PopupParts.OnRibbon(Label(panel.transform, "Title", Gui("privacy_title"), 64, Ink, 0.05f, 0.82f, 0.95f, 0.95f));
        window.terms = Label(panel.transform, "Terms", string.Empty, 36, Ink, 0.06f, 0.25f, 0.94f, 0.8f);
        window.acceptButton = Button(panel.transform, "AcceptButton", Gui("privacy_accept"), Accept, AcceptArea);
    }
}
