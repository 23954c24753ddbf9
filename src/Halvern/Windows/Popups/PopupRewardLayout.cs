/*
 * Puts the reward message together on the shared message panel, making room for a picture between
 * title and text. The picture goes into the window's image field, whose object PopupReward
 * switches off when it is given no sprite.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Kestrune.UI.View;
using static Halvern.Windows.WindowParts;

namespace Halvern.Windows;

/// <summary>Builds <see cref="PopupReward"/>: a picture above the message and an OK button.</summary>
public static class PopupRewardLayout
{
    public static readonly Rect PanelArea = new(0.08f, 0.26f, 0.84f, 0.48f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<PopupReward>();
        var panel = MessageParts.Panel(window, Gui("reward_title"), PanelArea);
        // MessageParts.Panel must have set the text before this. It is moved to the band from 0.26
        // to 0.45, between the button's top at 0.21 and the picture's bottom at 0.47.
        window.text!.rectTransform.anchorMax = new System.Numerics.Vector2(0.94f, 0.45f);
        window.text.rectTransform.anchorMin = new System.Numerics.Vector2(0.06f, 0.26f);
        window.image = Panel(panel, "Image", Color.white, 0.35f, 0.47f, 0.65f, 0.78f);
        window.image.preserveAspect = true;
        window.dismissButton = Button(panel, "DismissButton", "OK", Accept, new Rect(0.3f, 0.05f, 0.4f, 0.16f));
    }
}
