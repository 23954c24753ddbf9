using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Timing;
using Engine.UI;

namespace Kestrune.UI;

/// <summary>
/// A periodic shine across a graphic: every <see cref="repeatTime"/> seconds a sweep starts that swaps in
/// <see cref="reflectionMaterial"/> and moves the second texture coordinates (through the <see cref="SetUV"/> beside
/// it) from <see cref="from"/> to <see cref="to"/> over <see cref="reflectionTime"/> seconds. Nothing runs while the
/// graphic is culled; a sweep cut short by culling or disabling gives the graphic its material back.
/// </summary>
public class AnimatedReflection : Behaviour, IUpdate
{
    public bool defaultMaterialIsNull;
    public float reflectionTime = 10f;
    public float repeatTime = 1f;
    public Vector2 from = new(1, 0);
    public Vector2 to = new(-1, 0);
    public Material? reflectionMaterial;

    private SetUV? setuv;
    private Graphic? graphic;
    private CanvasRenderer? rdr;
    private float timer;
    private bool doReflect;
    private Material? storedMaterial;

    public bool IsSweeping => doReflect;

    protected override void Awake()
    {
        setuv = GetComponent<SetUV>() ?? gameObject.AddComponent<SetUV>();
        graphic = GetComponent<Graphic>();
        rdr = graphic?.canvasRenderer ?? GetComponent<CanvasRenderer>();
    }

    protected override void OnEnable() => timer = repeatTime;

    protected override void OnDisable()
    {
        if (setuv is not null)
        {
            setuv.Min = from;
            setuv.Max = from;
        }
        if (doReflect)
        {
            EndSweep();
        }
    }

    public void Update()
    {
        if (rdr is { cull: true })
        {
            if (doReflect)
            {
                EndSweep();
            }
            return;
        }
        timer += Time.deltaTime;
        if (timer >= repeatTime)
        {
            timer -= repeatTime;
            if (!doReflect)
            {
                doReflect = true;
                storedMaterial = graphic?.material;
                if (graphic is not null)
                {
                    graphic.material = reflectionMaterial;
                }
            }
        }
        else if (!doReflect)
        {
            return;
        }
        float t = reflectionTime > 0 ? Math.Clamp(timer / reflectionTime, 0f, 1f) : 1f;
        var offset = from + ((to - from) * t);
        if (setuv is not null)
        {
            setuv.Max = offset;
            setuv.Min = offset;
        }
        if (t >= 1f)
        {
            EndSweep();
        }
    }

    private void EndSweep()
    {
        doReflect = false;
        if (graphic is not null)
        {
            graphic.material = defaultMaterialIsNull ? null : storedMaterial;
        }
    }
}
