using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Kestrune.Pool;

namespace Halvern.UI.Match;

/// <summary>
/// The ground alert where area damage is about to land: its rings lie on the battlefield at the damage's radius,
/// fade out, and the alert goes back to its pool.
/// </summary>
public sealed class AlertAOEDamage : SimplePoolableObject, IUpdate
{
    /// <summary>How long an alert stays on the ground.</summary>
    public const float Lifetime = 0.6f;

    public int sortingIndex = -2;
    public CirclePlacer[] circles = Array.Empty<CirclePlacer>();

    private Color[] colours = Array.Empty<Color>();
    private float age;

    public float Radius { get; private set; }

    protected override void Start()
    {
        base.Start();
        if (circles.Length == 0)
        {
            circles = GetComponentsInChildren<CirclePlacer>(true);
        }
        foreach (var renderer in GetComponentsInChildren<Renderer>(true))
        {
            renderer.sortingLayerName = "Default";
            renderer.sortingOrder = sortingIndex;
        }
        colours = circles.Select(c => c.color).ToArray();
    }

    protected override void OnActivate()
    {
        base.OnActivate();
        age = 0f;
        for (int i = 0; i < circles.Length && i < colours.Length; i++)
        {
            circles[i].Color = colours[i];
        }
    }

    public void SetRadius(float radius)
    {
        Radius = radius;
        foreach (var circle in circles)
        {
            circle.Radius = radius;
        }
    }

    public void Update()
    {
        if (!activated)
        {
            return;
        }
        age += Engine.Timing.Time.deltaTime;
        if (age > Lifetime)
        {
            PutInPool();
            return;
        }
        float fade = 1f - (age / Lifetime);
        for (int i = 0; i < circles.Length && i < colours.Length; i++)
        {
            var c = colours[i];
            circles[i].Color = new Color(c.r, c.g, c.b, c.a * fade);
        }
    }

    /// <summary>The alert template: a ring and a faint disc on the ground, inactive until pooled copies are taken.</summary>
    public static AlertAOEDamage CreateTemplate(Transform parent)
    {
        var go = new GameObject("AlertAOEDamage");
        go.transform.SetParent(parent, false);
        go.SetActive(false);
        var alert = go.AddComponent<AlertAOEDamage>();
        var ring = Circle(go.transform, "Ring", new Color(1f, 0.3f, 0.1f, 0.9f), adapt: true);
        var disc = Circle(go.transform, "Disc", new Color(1f, 0.3f, 0.1f, 0.3f), adapt: false);
        // Drawn as a whole disc: a ring at half the quad's radius as thick as that radius.
        disc.mat!.SetFloat("_Radius", 0.25f);
        disc.mat.SetFloat("_Thickness", 0.25f);
        disc.mat.SetFloat("_Dropoff", 0.1f);
        alert.circles = [ring, disc];
        return alert;
    }

    private static CirclePlacer Circle(Transform parent, string name, Color colour, bool adapt)
    {
        var quad = new GameObject(name);
        quad.transform.SetParent(parent, false);
        quad.transform.localPosition = new Vector3(0f, 0.03f, 0f);
        quad.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var renderer = quad.AddComponent<SpriteRenderer>();
        renderer.sprite = PlacingEffect.Square();
        renderer.sharedMaterial = new Material("Custom/AreaOverlay") { Name = "area alert" };
        var circle = quad.AddComponent<CirclePlacer>();
        circle.thickness = 0.2f;
        circle.dropoff = 0.5f;
        circle.adaptCircle = adapt;
        circle.color = colour;
        circle.UpdateMaterial();
        return circle;
    }
}
