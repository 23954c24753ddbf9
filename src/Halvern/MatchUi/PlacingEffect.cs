using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Halvern.Match;
using Halvern.StaticData.Data;
using Kestrune.Grid;

namespace Halvern.UI.Match;

/// <summary>
/// The effect shown on the ground under a preview: it keeps the card it stands for and marks the units its triggers
/// reach that the card's effect would hit (their <see cref="MatchEntityScene.IsInRangeCount"/>), until it is put away.
/// </summary>
public abstract class PlacingEffect : Behaviour
{
    public static readonly Color RingColor = new(1f, 0.92f, 0.45f, 0.9f);

    private static Sprite? square;

    /// <summary>The flat quad the effect draws with (a ring or a band), hidden while the effect has nothing to show.</summary>
    public SpriteRenderer? ring;

    protected SimpleGridPlacer? placer;
    protected MatchCardData? card;

    /// <summary>The units now marked as in reach.</summary>
    public readonly List<MatchEntityScene> highlighted = new();

    public MatchCardData? Card => card;

    /// <summary>The world size the effect now covers on the ground (x across, y along the field).</summary>
    public Vector2 GroundSize { get; protected set; }

    public bool Shown => ring is not null && ring.enabled;

    /// <summary>A flat effect object under <paramref name="parent"/> with the effect <typeparamref name="T"/> on it.</summary>
    public static T Create<T>(Transform parent, string name)
        where T : PlacingEffect, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var quad = new GameObject("Ring");
        quad.transform.SetParent(go.transform, false);
        // The quad lies on the ground, a little above it so the field does not hide it.
        quad.transform.localPosition = new Vector3(0f, 0.02f, 0f);
        quad.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var renderer = quad.AddComponent<SpriteRenderer>();
        renderer.sprite = Square();
        renderer.sortingOrder = -1;
        renderer.enabled = false;
        var effect = go.AddComponent<T>();
        effect.ring = renderer;
        effect.Build();
        return effect;
    }

    /// <summary>Adds what the effect draws with once its quad exists.</summary>
    protected virtual void Build()
    {
    }

    protected override void Awake() => placer = GetComponent<SimpleGridPlacer>();

    protected override void OnDisable() => Release();

    public void SetGrid(SimpleGrid? grid)
    {
        if (placer is not null)
        {
            placer.Grid = grid;
        }
    }

    public void PlaceAt(int x, int y)
    {
        if (placer is not null)
        {
            placer.Col = x;
            placer.Row = y;
        }
    }

    /// <summary>Keeps the card (none puts the effect away) and fits the effect to it.</summary>
    public void SetCard(MatchCardData? data)
    {
        if (data is null)
        {
            Release();
            return;
        }
        card = data;
        OnCardData();
    }

    /// <summary>Fits the effect to <see cref="card"/>.</summary>
    protected virtual void OnCardData()
    {
    }

    public bool CanAttack(TargetType type) => card is not null && Array.IndexOf(card.targets, type) >= 0;

    /// <summary>The effect is put away: its card is dropped, its triggers stop and every unit it marked is let go.</summary>
    public void Release()
    {
        card = null;
        OnReleased();
        foreach (var scene in highlighted)
        {
            if (EngineObject.IsAlive(scene))
            {
                scene.IsInRangeCount--;
            }
        }
        highlighted.Clear();
    }

    /// <summary>Hides what the effect draws and stops its triggers.</summary>
    protected virtual void OnReleased() => Resize(Vector2.Zero);

    /// <summary>The ground size now covered; the quad shows only while it covers some.</summary>
    protected void Resize(Vector2 size)
    {
        GroundSize = size;
        if (ring is not null)
        {
            ring.enabled = size.X > 0f && size.Y > 0f;
        }
    }

    /// <summary>Sent by the physics when a collider starts to touch one of the triggers.</summary>
    public void OnTriggerEnter(Collider other)
    {
        if (card is null || other.GetComponent<MatchEntityScene>() is not { } scene || highlighted.Contains(scene))
        {
            return;
        }
        bool side = card.effectMode switch
        {
            CardEffectMode.Enemy => scene.IsEnnemy,
            CardEffectMode.Ally => !scene.IsEnnemy,
            _ => false,
        };
        if (side && scene.Entity?.data is { targetable: true } data && CanAttack(data.type))
        {
            highlighted.Add(scene);
            scene.IsInRangeCount++;
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<MatchEntityScene>() is { } scene && highlighted.Remove(scene))
        {
            scene.IsInRangeCount--;
        }
    }

    /// <summary>A trigger sphere of the effect, enabled for its reach.</summary>
    protected static void SetTrigger(SphereCollider trigger, Vector3 centre, float radius)
    {
        trigger.isTrigger = true;
        trigger.center = centre;
        trigger.radius = radius;
        trigger.enabled = radius > 0f;
    }

    /// <summary>A one-unit white square: the materials draw a ring or a band inside it.</summary>
    public static Sprite Square()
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
