using Engine.Core;
using Engine.Rendering;
using Engine.Timing;

/// <summary>Scrolls the clouds of its renderer's material: "_CloudOffset" = time since start x <see cref="speed"/>.</summary>
public sealed class SetCloudSpeed : Behaviour, IUpdate
{
    public const string CloudOffset = "_CloudOffset";

    public float speed;
    private Material? material;
    private int property;
    private float started;

    protected override void Start()
    {
        material = GetComponent<Renderer>()?.sharedMaterial;
        property = Shader.PropertyToID(CloudOffset);
        started = Time.time;
    }

    public void Update() => material?.SetFloat(property, (Time.time - started) * speed);
}
