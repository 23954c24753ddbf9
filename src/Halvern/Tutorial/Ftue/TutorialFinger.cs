using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Halvern.Windows;
using static Halvern.Windows.WindowParts;

namespace Halvern.UI.FTUE;

/// <summary>
/// The tutorial's pointing hand: the picture "finger.png" of the window's own archive. Its pivot is the fingertip at the top middle, so it hangs below the target's edge.
/// </summary>
public static class TutorialFinger
{
    public const string PictureName = "finger.png";

    /// <summary>The colour of the plain finger drawn when the window's archive holds no picture.</summary>
    public static readonly Color Plain = new(1f, 0.95f, 0.75f, 1f);

    public static readonly Vector2 Size = new(72f, 108f);

    public static Image Build(Transform parent, Type window)
    {
        var picture = WindowPictures.Of(window, PictureName);
        var finger = Panel(parent, "Finger", picture is null ? Plain : Color.white, 0.5f, 0.5f, 0.5f, 0.5f);
        finger.raycastTarget = false;
        finger.sprite = picture;
        finger.rectTransform.sizeDelta = Size;
        finger.rectTransform.pivot = new Vector2(0.5f, 1f);
        if (picture is null)
        {
            Panel(finger.transform, "Nail", new Color(0.95f, 0.7f, 0.6f, 1f), 0.25f, 0.75f, 0.75f, 0.95f).raycastTarget = false;
        }
        return finger;
    }
}
