using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Halvern.Match;

namespace Halvern.UI.Match;

/// <summary>
/// The ground ring under a card's preview: it marks the card's effect radius, drawn flat by the ring material
/// ("_Radius", "_Thickness", "_Dropoff", "_Color"). Hidden for a card without an effect radius.
/// </summary>
public class AreaOfEffect : Behaviour
{
    public static readonly Color RingColor = new(1f, 0.92f, 0.45f, 0.9f);

    private static Sprite? square;

    public SpriteRenderer? ring;

    public MatchCardData? Card { get; private set; }

    /// <summary>The world size the ring now covers on the ground (x across, y along the field).</summary>
    public Vector2 GroundSize { get; protected set; }

    public bool Shown => ring is not null && ring.enabled;

    /// <summary>A flat ring object under <paramref name="parent"/> with this effect (or a derived one) on it.</summary>
    public static T Create<T>(Transform parent, string name)
        where T : AreaOfEffect, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var effect = go.AddComponent<T>();
        var quad = new GameObject("Ring");
        quad.transform.SetParent(go.transform, false);
        // The quad lies on the ground, a little above it so the field does not hide it.
        quad.transform.localPosition = new Vector3(0f, 0.02f, 0f);
        quad.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var renderer = quad.AddComponent<SpriteRenderer>();
        renderer.sprite = Square();
        var material = new Material("Custom/AreaOverlay") { Name = "placing ring" };
        material.SetColor("_Color", RingColor);
        material.SetFloat("_Radius", 0.46f);
        material.SetFloat("_Thickness", 0.03f);
        material.SetFloat("_Dropoff", 0.5f);
        renderer.sharedMaterial = material;
        renderer.sortingOrder = -1;
        renderer.enabled = false;
        effect.ring = renderer;
        return effect;
    }

    public virtual void SetCard(MatchCardData? card)
    {
        Card = card;
        float diameter = card is null ? 0f : 2f * card.effectRadius;
        Resize(new Vector2(diameter, diameter));
    }

    protected void Resize(Vector2 size)
    {
        GroundSize = size;
        if (ring is null)
        {
            return;
        }
        ring.enabled = size.X > 0f && size.Y > 0f;
        ring.transform.localScale = new Vector3(Math.Max(size.X, 0.001f), Math.Max(size.Y, 0.001f), 1f);
    }

    // A one-unit white square: the ring material draws the ring inside it.
    private static Sprite Square()
    {
        if (square is not null)
        {
            return square;
        }
        var pixels = new Color32[4 * 4];
        Array.Fill(pixels, new Color32(255, 255, 255, 255));
        square = new Sprite(Texture.FromPixels(4, 4, pixels, "placing square"), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 4f, "placing square");
        return square;
    }
}
