using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Halvern.Windows;

/// <summary>
/// What the skin's pictures cannot show of a button: its caption sinks with the face while pressed, and a button that
/// cannot be pressed turns flat and a plain grey whatever its role's colour, its caption dimmed. A window covered by
/// a popup takes no input either, but its buttons keep their looks under the popup's shade. Works only when the
/// state changes; the colours it replaces come back unless something set others meanwhile.
/// </summary>
public sealed class ButtonLook : Behaviour, ISelectionStateLook
{
    /// <summary>The grey of a button that cannot be pressed (the alpha is the button's own).</summary>
    public static readonly Color DisabledFace = new(0.56f, 0.57f, 0.6f, 1f);

    /// <summary>The caption's colour on it (its alpha scales the caption's own).</summary>
    public static readonly Color DisabledCaption = new(0.84f, 0.84f, 0.86f, 0.85f);

    public Selectable? control;
    public Image? face;
    public Text? caption;

    /// <summary>The flat picture of a button that cannot be pressed.</summary>
    public Sprite? disabledSprite;

    /// <summary>How far the caption goes down while pressed, in canvas units: the pressed picture's drop of the face.</summary>
    public float pressDepth;

    private bool sunk;
    private bool greyed;
    private Color faceColour;
    private Color captionColour;

    public void Show(Selectable.SelectionState state)
    {
        bool sink = state == Selectable.SelectionState.Pressed;
        if (sink != sunk && caption is not null)
        {
            sunk = sink;
            caption.rectTransform.anchoredPosition += new System.Numerics.Vector2(0f, sink ? -pressDepth : pressDepth);
        }
        bool grey = state == Selectable.SelectionState.Disabled && (control is not { interactable: true } || !UnderPopup());
        if (grey && disabledSprite is not null && face is not null)
        {
            // The control shows its own picture in every state but the press: the flat one is this look's.
            face.sprite = disabledSprite;
        }
        if (grey == greyed)
        {
            return;
        }
        greyed = grey;
        if (face is not null)
        {
            faceColour = Swap(face, faceColour, DisabledFace, grey);
        }
        if (caption is not null)
        {
            captionColour = Swap(caption, captionColour, DisabledCaption, grey);
        }
    }

    // A window blocked by a popup over it; only a state change asks.
    private bool UnderPopup()
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            if (t.GetComponent<Kestrune.UI.View.View>() is { BlockRequests: > 0 })
            {
                return true;
            }
        }
        return false;
    }

    // Going grey keeps the colour shown (the grey takes its alpha); coming back restores it unless the grey was
    // replaced meanwhile.
    private static Color Swap(Graphic graphic, Color kept, Color grey, bool toGrey)
    {
        if (toGrey)
        {
            kept = graphic.color;
            graphic.color = Greyed(grey, kept);
        }
        else if (graphic.color == Greyed(grey, kept))
        {
            graphic.color = kept;
        }
        return kept;
    }

    private static Color Greyed(Color grey, Color of) => new(grey.r, grey.g, grey.b, grey.a * of.a);
}
