using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A strip through points that faces the camera, with a width and colour from start to end, optionally closed into a
/// loop; the material's texture offset shifts the texture along it (scrolling lines).
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] points = Array.Empty<Vector3>();
    private Vector3[] world = Array.Empty<Vector3>();
    private float[] widthBuffer = Array.Empty<float>();
    private Color32[] colorBuffer = Array.Empty<Color32>();

    public int positionCount
    {
        get => points.Length;
        set
        {
            if (value < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), $"a line needs 0 or more positions, got {value}");
            }
            Array.Resize(ref points, value);
        }
    }

    public bool loop { get; set; }
    public bool useWorldSpace { get; set; } = true;
    public float startWidth { get; set; } = 1f;
    public float endWidth { get; set; } = 1f;
    public float widthMultiplier { get; set; } = 1f;

    /// <summary>When set, the width along the line (0 to 1) times <see cref="widthMultiplier"/>, in place of start and end widths.</summary>
    public AnimationCurve? widthCurve { get; set; }

    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white;

    /// <summary>When set, the colour along the line, in place of start and end colours.</summary>
    public Gradient? colorGradient { get; set; }

    public LineTextureMode textureMode { get; set; }

    public void SetPosition(int index, Vector3 position) => points[index] = position;

    public Vector3 GetPosition(int index) => points[index];

    public void SetPositions(Vector3[] positions)
    {
        positionCount = positions.Length;
        positions.CopyTo(points, 0);
    }

    public int GetPositions(Vector3[] into)
    {
        int n = Math.Min(into.Length, points.Length);
        Array.Copy(points, into, n);
        return n;
    }

    public override void Emit(in RenderContext context)
    {
        int n = points.Length;
        if (n < 2)
        {
            return;
        }
        if (world.Length < n)
        {
            world = new Vector3[n];
            widthBuffer = new float[n];
            colorBuffer = new Color32[n];
        }
        var m = transform.localToWorldMatrix;
        for (int i = 0; i < n; i++)
        {
            float t = n > 1 ? i / (float)(n - 1) : 0f;
            world[i] = useWorldSpace ? points[i] : m.MultiplyPoint3x4(points[i]);
            widthBuffer[i] = (widthCurve?.Evaluate(t) ?? Mathf.Lerp(startWidth, endWidth, t)) * widthMultiplier;
            colorBuffer[i] = colorGradient?.Evaluate(t) ?? Color.Lerp(startColor, endColor, t);
        }
        RibbonBuilder.Emit(context, world.AsSpan(0, n), widthBuffer.AsSpan(0, n), colorBuffer.AsSpan(0, n), loop, textureMode, sharedMaterial, PropertyBlock, sharedMaterial?.mainTexture);
    }

    protected override void OnCloned(Engine.Core.Component source)
    {
        base.OnCloned(source);
        points = (Vector3[])((LineRenderer)source).points.Clone();
        world = Array.Empty<Vector3>();
        widthBuffer = Array.Empty<float>();
        colorBuffer = Array.Empty<Color32>();
    }
}
