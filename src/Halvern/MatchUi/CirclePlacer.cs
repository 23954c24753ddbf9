using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Halvern.UI.Match;

/// <summary>
/// A ring drawn by the ring material on its object's quad: the object is scaled to the ring's diameter and, when
/// <see cref="adaptCircle"/> is set, the ring's thickness stays the same in world units whatever the radius.
/// </summary>
public sealed class CirclePlacer : Behaviour
{
    public float thickness = 0.3f;
    public Color color = Color.white;
    public float radius = 0.5f;
    public float dropoff = 0.04f;
    public bool adaptCircle = true;
    public Material? mat;

    public Color Color
    {
        get => color;
        set
        {
            color = value;
            UpdateMaterial();
        }
    }

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            UpdateMaterial();
        }
    }

    protected override void Awake()
    {
        if (GetComponent<Renderer>() is { } renderer)
        {
            // Its own copy: each ring has its own radius.
            mat = renderer.sharedMaterial is { } shared ? new Material(shared) : new Material("Custom/AreaOverlay");
            renderer.sharedMaterial = mat;
            renderer.sortingLayerName = "Default";
            renderer.sortingOrder = -1;
        }
        UpdateMaterial();
    }

    public void UpdateMaterial()
    {
        transform.localScale = Vector3.One * (2f * radius);
        if (mat is null)
        {
            return;
        }
        if (adaptCircle && radius > 0f)
        {
            float a = thickness / (2f * radius);
            mat.SetFloat("_Thickness", a);
            mat.SetFloat("_Dropoff", dropoff);
            mat.SetFloat("_Radius", 0.5f - (a * ((dropoff * 0.5f) + 1f)));
        }
        mat.SetColor("_Color", color);
    }
}
