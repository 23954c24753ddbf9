using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A strip behind a moving object: its position is recorded after each late update when it moved more than
/// <see cref="minVertexDistance"/>, and points older than <see cref="time"/> seconds fall away. Width and colour run
/// from the object (start) to the oldest point (end).
/// </summary>
public sealed class TrailRenderer : Renderer, ILateUpdate
{
    private Vector3[] positions = new Vector3[64];
    private float[] births = new float[64];
    private int count;
    private Vector3[] scratch = new Vector3[64];
    private float[] widthBuffer = new float[64];
    private Color32[] colorBuffer = new Color32[64];

    /// <summary>Seconds a point lives.</summary>
    public float time { get; set; } = 5f;

    public float minVertexDistance { get; set; } = 0.1f;
    public bool emitting { get; set; } = true;
    public float startWidth { get; set; } = 1f;
    public float endWidth { get; set; }
    public float widthMultiplier { get; set; } = 1f;
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white.WithAlpha(0f);
    public Gradient? colorGradient { get; set; }
    public LineTextureMode textureMode { get; set; }

    /// <summary>Destroys the trail's object when its last point falls away (one-shot effects).</summary>
    public bool autodestruct { get; set; }

    public int positionCount => count;

    /// <summary>Point <paramref name="index"/>, oldest first.</summary>
    public Vector3 GetPosition(int index) => index >= 0 && index < count ? positions[index] : throw new ArgumentOutOfRangeException(nameof(index), $"the trail has {count} points, got index {index}");

    /// <summary>Forgets every point (a teleported object leaves no streak).</summary>
    public void Clear() => count = 0;

    public void LateUpdate()
    {
        float now = Engine.Timing.Time.time;
        int drop = 0;
        while (drop < count && now - births[drop] > time)
        {
            drop++;
        }
        if (drop > 0)
        {
            Array.Copy(positions, drop, positions, 0, count - drop);
            Array.Copy(births, drop, births, 0, count - drop);
            count -= drop;
            if (count == 0 && autodestruct && !emitting)
            {
                EngineObject.Destroy(gameObject);
            }
        }
        if (!emitting)
        {
            return;
        }
        var p = transform.position;
        if (count > 0 && Vector3.DistanceSquared(positions[count - 1], p) < minVertexDistance * minVertexDistance)
        {
            return;
        }
        if (count == positions.Length)
        {
            Array.Resize(ref positions, count * 2);
            Array.Resize(ref births, count * 2);
        }
        positions[count] = p;
        births[count] = now;
        count++;
    }

    public override void Emit(in RenderContext context)
    {
        int n = count + (emitting ? 1 : 0);
        if (n < 2)
        {
            return;
        }
        if (scratch.Length < n)
        {
            scratch = new Vector3[n * 2];
            widthBuffer = new float[n * 2];
            colorBuffer = new Color32[n * 2];
        }
        Array.Copy(positions, scratch, count);
        if (emitting)
        {
            // The head follows the object between recorded points.
            scratch[count] = transform.position;
        }
        for (int i = 0; i < n; i++)
        {
            float t = 1f - (i / (float)(n - 1)); // 0 at the head, 1 at the tail
            widthBuffer[i] = Mathf.Lerp(startWidth, endWidth, t) * widthMultiplier;
            colorBuffer[i] = colorGradient?.Evaluate(t) ?? Color.Lerp(startColor, endColor, t);
        }
        RibbonBuilder.Emit(context, scratch.AsSpan(0, n), widthBuffer.AsSpan(0, n), colorBuffer.AsSpan(0, n), false, textureMode, sharedMaterial, PropertyBlock, sharedMaterial?.mainTexture);
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        positions = new Vector3[64];
        births = new float[64];
        scratch = new Vector3[64];
        widthBuffer = new float[64];
        colorBuffer = new Color32[64];
        count = 0;
    }
}
