/*
 * Builds the picture slot that PopupHint.Image later fills, and an OK button wired straight to
 * Close.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Kestrune.UI.View;
using static Halvern.Windows.PopupParts;
using static Halvern.Windows.WindowParts;

namespace Halvern.Windows;

/// <summary>Builds <see cref="PopupHint"/>: a picture slot (top-anchored, its height set by the picture) and an OK button.</summary>
public static class PopupHintLayout
{
    public static readonly Rect PanelArea = new(0.06f, 0.2f, 0.88f, 0.6f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<PopupHint>();
        var panel = ShadedPanel(window.transform, PanelArea).transform;
        var image = WindowRoot.Child<RawImage>(panel, "Image");
        // Both anchors sit at height 0.95, so the slot spans 0.9 of the panel's width but gets no
        // height from them.
        WindowRoot.Place(image.rectTransform, new System.Numerics.Vector2(0.05f, 0.95f), new System.Numerics.Vector2(0.95f, 0.95f));
        image.rectTransform.pivot = new System.Numerics.Vector2(0.5f, 1f);
        // Adds no width to the anchors' span; the height of 400 holds until the Image setter's
        // aspect fitter takes over.
        image.rectTransform.sizeDelta = new System.Numerics.Vector2(0f, 400f);
        window.image = image;
        Button(panel, "OkButton", "OK", Accept, 0.3f, 0.04f, 0.7f, 0.14f).onClick.AddListener(window.Close);
    }
}
