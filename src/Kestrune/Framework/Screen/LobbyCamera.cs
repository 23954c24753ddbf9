using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Platform;
using Engine.Rendering;
using DeviceSystem = Kestrune.Util.System;

/// <summary>
/// The lobby's background camera: it draws into a screen-size texture and drifts over a plane of
/// <see cref="width"/> × <see cref="height"/> with the device's tilt and the lobby's page scroll. The tilt is measured
/// from the attitude the device had when the component was enabled (on the desktop there is no gyroscope, so only the
/// scroll moves it).
/// </summary>
public sealed class LobbyCamera : Behaviour, IUpdate
{
    public float width = 100f;
    public float height = 10f;
    public float gyroXSensibility = 0.05f;
    public float gyroYSensibility = 0.2f;

    private Matrix4 defaultMatrix = Matrix4.identity;
    private Quaternion restAttitude = Quaternion.Identity;
    private float horizontalPosition;

    /// <summary>The camera on the object.</summary>
    public Camera Camera { get; private set; } = null!;

    /// <summary>The screen-size texture the camera draws into.</summary>
    public RenderTexture Texture { get; private set; } = null!;

    protected override void Awake()
    {
        Camera = GetComponent<Camera>() ?? gameObject.AddComponent<Camera>();
        Texture = new RenderTexture(Math.Max(1, Screen.width), Math.Max(1, Screen.height), depth: 0, name: "LobbyCamera");
        Camera.targetTexture = Texture;
    }

    protected override void OnEnable()
    {
        restAttitude = Quaternion.Inverse(DeviceSystem.GyroAttitude);
        StoreDefault();
    }

    public void Update()
    {
        var q = restAttitude * DeviceSystem.GyroAttitude;
        SetPosition(new Vector2((q.Y * gyroXSensibility) + horizontalPosition, (q.X * gyroYSensibility) + 0.5f));
    }

    /// <summary>The parallax position across the plane, 0 to 1; it takes effect at the next frame.</summary>
    public void SetHorizontalPosition(float normalizedPos) => horizontalPosition = normalizedPos;

    /// <summary>Places the camera at a normalised point of the plane, relative to its default placement.</summary>
    public void SetPosition(Vector2 normalized) =>
        transform.position = defaultMatrix.MultiplyPoint3x4(new Vector3((normalized.X * width) - (width / 2f), (normalized.Y * height) - (height / 2f), 0f));

    /// <summary>Records the current placement as the default.</summary>
    public void StoreDefault() => defaultMatrix = transform.localToWorldMatrix;

    /// <summary>Returns to the default position and direction.</summary>
    public void RestoreDefault()
    {
        transform.position = defaultMatrix.MultiplyPoint3x4(Vector3.Zero);
        var forward = defaultMatrix.MultiplyVector(Vector3.UnitZ);
        if (forward.LengthSquared() > 0f)
        {
            transform.rotation = QuaternionUtil.LookRotation(Vector3.Normalize(forward), defaultMatrix.MultiplyVector(Vector3.UnitY));
        }
    }

    protected override void OnDestroy()
    {
        if (Texture is not null)
        {
            if (Camera is not null && ReferenceEquals(Camera.targetTexture, Texture))
            {
                Camera.targetTexture = null;
            }
            Texture.Release();
        }
    }
}
