using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Kestrune.Grid;

namespace Halvern;

/// <summary>
/// The match camera: it fits the battlefield grid within 95 % of the screen's width and 68 % of its height, plays
/// its intro and outro once each, and applies the animated size factor "camSize" every frame it changes.
/// </summary>
public sealed class GameCamera : Behaviour, ILateUpdate
{
    public const float WidthFraction = 0.95f;
    public const float HeightFraction = 0.68f;

    private static readonly int introTrigger = Animator.StringToHash("Intro");
    private static readonly int outroTrigger = Animator.StringToHash("Outro");

    /// <summary>The size factor the camera animation drives (1 = the fitted size).</summary>
    public float camSize { get; set; } = 1f;

    private Camera? cam;
    private Animator? animator;
    private float baseSize;
    private float appliedFactor = float.NaN;
    private bool introPlayed;
    private bool outroPlayed;

    public static GameCamera? Current { get; private set; }

    public Camera? Camera => cam ??= GetComponent<Camera>();

    /// <summary>The size fitted to the battlefield grid, fitted first when it is not yet.</summary>
    public float GetOrthographicSize()
    {
        if (baseSize <= 0f)
        {
            FitToGrid();
        }
        return baseSize;
    }

    public bool IntroPlayed => introPlayed;

    protected override void Awake()
    {
        base.Awake();
        Current = this;
        introPlayed = false;
        outroPlayed = false;
        cam = GetComponent<Camera>();
        animator = GetComponent<Animator>();
        baseSize = cam?.orthographicSize ?? 0f;
    }

    protected override void Start()
    {
        base.Start();
        FitToGrid();
    }

    protected override void OnDestroy()
    {
        if (Current == this)
        {
            Current = null;
        }
        base.OnDestroy();
    }

    /// <summary>Fits the base size to the "WorldGrid" grid of the scene; without one the authored size stays.</summary>
    public void FitToGrid()
    {
        baseSize = GetBaseSize();
        appliedFactor = float.NaN;
        ApplySize();
    }

    private static SimpleGrid? GetGrid() => GameObject.FindWithTag("WorldGrid")?.GetComponent<SimpleGrid>();

    // Without a grid (or a camera) the size stays as it is.
    private float GetBaseSize()
    {
        var grid = GetGrid();
        if (grid is null || Camera is null)
        {
            return baseSize;
        }
        return ComputeBaseSize(Camera, grid.transform.localToWorldMatrix, grid.NumCols * grid.ColWidth, grid.NumRows * grid.RowHeight);
    }

    /// <summary>The size at which the grid's four corners span at most 95 % of the width and 68 % of the height.</summary>
    public static float ComputeBaseSize(Camera camera, Engine.Mathematics.Matrix4 gridToWorld, float width, float height)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        Span<Vector3> corners = stackalloc Vector3[] { new(0f, 0f, 0f), new(width, 0f, 0f), new(width, height, 0f), new(0f, height, 0f) };
        foreach (var c in corners)
        {
            var v = camera.WorldToViewportPoint(gridToWorld.MultiplyPoint3x4(c));
            minX = Math.Min(minX, v.X);
            maxX = Math.Max(maxX, v.X);
            minY = Math.Min(minY, v.Y);
            maxY = Math.Max(maxY, v.Y);
        }
        return camera.orthographicSize * Math.Max((maxY - minY) / HeightFraction, (maxX - minX) / WidthFraction);
    }

    public void PlayIntro()
    {
        if (animator is null || introPlayed)
        {
            return;
        }
        introPlayed = true;
        animator.SetTrigger(introTrigger);
    }

    public void PlayOutro()
    {
        if (animator is null || outroPlayed)
        {
            return;
        }
        outroPlayed = true;
        animator.SetTrigger(outroTrigger);
    }

    /// <summary>The orthographic size becomes the fitted size times <paramref name="factor"/>.</summary>
    public void SetCamSize(float factor)
    {
        camSize = factor;
        ApplySize();
    }

    /// <summary>Applies the factor the controller animates.</summary>
    public void UpdateCameraSize() => SetCamSize(camSize);

    public void LateUpdate() => ApplySize();

    private void ApplySize()
    {
        if (Camera is null || baseSize <= 0f || camSize == appliedFactor)
        {
            return;
        }
        appliedFactor = camSize;
        Camera.orthographicSize = baseSize * camSize;
    }

    /// <summary>Screen pixels a point moves when it moves one world unit along the current match camera's up direction.</summary>
    public static Vector2 WorldToScreenFactor() => Current?.GetWorldToScreenFactor() ?? Vector2.Zero;

    /// <summary>Screen pixels a point moves when it moves one world unit along the camera's up direction.</summary>
    public Vector2 GetWorldToScreenFactor()
    {
        if (Camera is null)
        {
            return Vector2.Zero;
        }
        var a = Camera.WorldToScreenPoint(transform.position + (transform.forward * 10f));
        var b = Camera.WorldToScreenPoint(transform.position + (transform.forward * 10f) + transform.up);
        return new Vector2(b.X - a.X, b.Y - a.Y);
    }
}
