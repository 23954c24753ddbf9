using System.Numerics;
using Engine.Core;
using Engine.UI;
using Kestrune.Util;
using DeviceSystem = Kestrune.Util.System;

/// <summary>
/// Keeps its UI rectangle inside the screen's safe area: at its first start and whenever the screen is turned, it
/// restores the offsets it was authored with and pulls in each edge that lies outside the safe area. Other layout
/// changes do not re-adjust it.
/// </summary>
public sealed class SafeAreaResizer : Behaviour, IUpdate
{
    private RectTransform rect = null!;
    private Vector2 authoredOffsetMin;
    private Vector2 authoredOffsetMax;
    private DeviceOrientation lastOrientation = DeviceOrientation.Unknown;
    private bool adjusted;

    protected override void Awake()
    {
        rect = transform as RectTransform ?? throw new InvalidOperationException($"SafeAreaResizer on '{gameObject.name}' needs a rect transform");
        authoredOffsetMin = rect.offsetMin;
        authoredOffsetMax = rect.offsetMax;
    }

    protected override void Start() => Adjust();

    public void Update()
    {
        if (adjusted && DeviceSystem.Device.Orientation != lastOrientation)
        {
            Adjust();
        }
    }

    private void Adjust()
    {
        rect.offsetMin = authoredOffsetMin;
        rect.offsetMax = authoredOffsetMax;
        lastOrientation = DeviceSystem.Device.Orientation;
        adjusted = true;
        // The canvas may not have been laid out for this screen yet (at the first start it has not).
        Canvas.ForceUpdateCanvases();
        var safe = DeviceSystem.GetScreenSafeArea();
        // The safe area is measured down from the top; screen points count up from the bottom.
        var screenHeight = DeviceSystem.ScreenHeight;
        var camera = GetComponentInParent<Canvas>()?.rootCanvas.eventCamera;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, new Vector2(safe.xMin, screenHeight - safe.yMax), camera, out var min)
            || !RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, new Vector2(safe.xMax, screenHeight - safe.yMin), camera, out var max))
        {
            return;
        }
        var local = rect.rect;
        var offsetMin = rect.offsetMin;
        var offsetMax = rect.offsetMax;
        if (local.yMin < min.Y)
        {
            offsetMin.Y += min.Y - local.yMin;
        }
        if (local.xMin < min.X)
        {
            offsetMin.X += min.X - local.xMin;
        }
        if (local.xMax > max.X)
        {
            offsetMax.X -= local.xMax - max.X;
        }
        if (local.yMax > max.Y)
        {
            offsetMax.Y -= local.yMax - max.Y;
        }
        rect.offsetMin = offsetMin;
        rect.offsetMax = offsetMax;
    }
}
