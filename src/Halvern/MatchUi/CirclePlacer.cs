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

    private bool ownMaterial;

    protected override void Awake() => UpdateMaterial();

    // A copy of its own renderer's material: each ring has its own radius.
    private void TakeMaterial()
    {
        ownMaterial = true;
        if (GetComponent<Renderer>() is { } renderer)
        {
            mat = renderer.sharedMaterial is { } shared ? new Material(shared) : new Material("Custom/AreaOverlay");
            renderer.sharedMaterial = mat;
            renderer.sortingLayerName = "Default";
            renderer.sortingOrder = -1;
        }
    }

    protected override void OnCloned(Component source)
    {
        ownMaterial = false;
        mat = null;
    }

    public void UpdateMaterial()
    {
        if (!ownMaterial)
        {
            TakeMaterial();
        }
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
