/*
 * Assembles in one Build call the object tree from which card sprites are made, and wires its
 * parts into the public fields of CardViewRenderer and CardRenderer. Picture and Label create the
 * images and texts, placed by fractions of their parent. No card is chosen here:
 * CardRenderer.RenderCard later has SetCard fill the face, updates the canvases and renders the
 * camera by hand.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Kestrune.Localisation;
using Kestrune.UI;
using Kestrune.UI.View;

namespace Halvern.Windows;

/// <summary>
/// Builds the "cardrenderer" object: a 300 by 480 card face on a layer of its own, far from every scene, and the
/// disabled orthographic camera that photographs it when asked.
/// </summary>
public static class CardRendererTemplate
{
    /// <summary>The layer only the card camera sees.</summary>
    public const int CardLayer = 30;

    /// <summary>Where the card face sits in the world: out of every other camera's view.</summary>
    public static readonly Vector3 Position = new(-100000f, -100000f, 0f);

    /// <summary>
    /// This and the level fill last only until the card map supplies a gem or plate; Skin then
    /// turns the image white so the sprite is not tinted.
    /// </summary>
    public static readonly Color EnergyFill = new(0.55f, 0.2f, 0.75f, 1f);
    public static readonly Color LevelFill = new(0.1f, 0.1f, 0.14f, 0.85f);
    public static readonly Color NewFill = new(0.95f, 0.75f, 0.1f, 1f);
    public static readonly Color LockTint = new(0.86f, 0.87f, 0.9f, 1f);

    /// <summary>The art's area of the card (fractions, y up).</summary>
    public static readonly Rect ArtArea = new(0.08f, 0.2f, 0.84f, 0.7f);

    public static GameObject Build()
    {
        var root = new GameObject(nameof(CardRenderer));
        root.layer = CardLayer;
        root.transform.position = Position;

        var cameraObject = new GameObject("CardCamera");
        cameraObject.layer = CardLayer;
        cameraObject.transform.SetParent(root.transform, false);
        cameraObject.transform.localPosition = new Vector3(0f, 0f, -100f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.enabled = false;
        camera.orthographic = true;
        // Half the visible height: 240 shows the face's full 480 units. The width follows the
        // target's aspect, so a 159 by 254 target (screen height 1080) shows about 300 units
        // across.
        camera.orthographicSize = CardRenderer.CARD_HEIGHT / 2f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        // Zero alpha keeps pixels the face leaves uncovered transparent in the finished sprite.
        camera.backgroundColor = new Color(0f, 0f, 0f, 0f);
        camera.cullingMask = 1 << CardLayer;
        // The face lies 100 units in front of the camera, inside the 1 to 200 clip range.
        camera.nearClipPlane = 1f;
        camera.farClipPlane = 200f;

        var face = new GameObject("CardView", rectTransform: true);
        face.layer = CardLayer;
        // False keeps the local position, so the face lands at the root; keeping its world
        // position would leave it far outside the camera's view.
        face.transform.SetParent(root.transform, false);
        var canvas = face.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.worldCamera = camera;
        var rect = face.rectTransform!;
        rect.sizeDelta = new Vector2(CardRenderer.CARD_WIDTH, CardRenderer.CARD_HEIGHT);
        var view = face.AddComponent<CardViewRenderer>();

        view.border = Picture(face.transform, "Frame", Color.white, 0f, 0f, 1f, 1f);
        // The rarity mask clips the art to its shape without being drawn itself.
        view.mask = Picture(face.transform, "Mask", Color.white, ArtArea.xMin, ArtArea.yMin, ArtArea.xMax, ArtArea.yMax);
        view.mask.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        // A child of the mask, so clipping reaches it; its fractions are of the mask's box, 252 by
        // 336 units.
        view.picture = Picture(view.mask.transform, "Art", Color.white, 0f, 0f, 1f, 1f);

        var energy = Picture(face.transform, "Energy", EnergyFill, 0.02f, 0.82f, 0.3f, 0.99f);
        // SetCard hides the group through its alpha, which takes the fill and the number together.
        view.energyGroup = energy.gameObject.AddComponent<CanvasGroup>();
        view.energyCost = Label(energy.transform, "EnergyCost", 64, 0f, 0f, 1f, 1f);

        var level = Picture(face.transform, "Level", LevelFill, 0.08f, 0.03f, 0.92f, 0.17f);
        view.levelGroup = level.gameObject.AddComponent<CanvasGroup>();
        view.level = Label(level.transform, "LevelText", 40, 0f, 0f, 1f, 1f);

        view.newFlag = Picture(face.transform, "New", NewFill, 0.7f, 0.86f, 0.98f, 0.98f);
        WindowParts.Localise(Label(view.newFlag.transform, "NewText", 32, 0f, 0f, 1f, 1f), WindowParts.Gui("card_new_flag"));
        // The chest slots' padlock, so a locked card reads as locked rather than as a hole in its art.
        view.lockFlag = Picture(face.transform, "Lock", LockTint, 0.35f, 0.4f, 0.65f, 0.62f);
        view.lockFlag.sprite = Halvern.Economy.ChestSlotDecorations.SpriteOf(Halvern.Economy.ChestSlotWidget.SlotState.Locked);
        view.lockFlag.preserveAspect = true;

        // Shares the level plate's band without clashing: SetCard shows the league only for a
        // locked card and the level only for a possessed one.
        var leagueText = Label(face.transform, "League", 30, 0.04f, 0.03f, 0.96f, 0.17f);
        leagueText.gameObject.AddComponent<TextField>();
        view.league = leagueText.gameObject.AddComponent<LocalizeText>();
        view.league.gameObject.SetActive(false);

        var renderer = root.AddComponent<CardRenderer>();
        // RenderCard returns null until both the camera and the view are set, and GetCard would
        // cache that null as the card's image.
        renderer._camera = camera;
        renderer.cardView = view;
        return root;
    }

    /// <summary>
    /// Fractions run from the parent's lower-left corner: on the 300-unit face, 0.02 to 0.3 spans 6
    /// to 90.
    /// </summary>
    private static Image Picture(Transform parent, string name, Color color, float xMin, float yMin, float xMax, float yMax)
    {
        var image = WindowRoot.Child<Image>(parent, name);
        image.color = color;
        image.raycastTarget = false;
        WindowRoot.Place(image.rectTransform, xMin, yMin, xMax, yMax);
        return image;
    }

    /// <summary>
    /// The energy and level texts stay unset here; SetCard writes them when their group is shown.
    /// </summary>
    private static Text Label(Transform parent, string name, int size, float xMin, float yMin, float xMax, float yMax)
    {
        var text = WindowRoot.Child<Text>(parent, name);
        text.font = Text.defaultFont;
        text.fontSize = size;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.white;
        text.raycastTarget = false;
        text.shrinkToFit = WindowParts.ShrinkShare;
        WindowRoot.Place(text.rectTransform, xMin, yMin, xMax, yMax);
        return text;
    }
}
