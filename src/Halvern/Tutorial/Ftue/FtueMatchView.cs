using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using Halvern.Match;
using Halvern.Tutorial;
using Kestrune.Localisation;
using Kestrune.Pool;
using Kestrune.UI;
using Kestrune.UI.View;

namespace Halvern.UI.FTUE;

/// <summary>
/// The overlay of the battlefield lessons: the pointing finger, the hint text, the drop-card hint, the fog over the
/// top of the screen, the cinematic bars, task counters and markers that follow units.
/// </summary>
public sealed class FtueMatchView : View
{
    public GameObject? newTask;
    public TaskWidget? taskTemplate;
    public Transform? taskParent;
    public FtueEntityTarget? enemyTarget;
    public FtueEntityTarget? friendlyTarget;
    public RectTransform? dropCardObject;
    public RectTransform? finger;

    /// <summary>The window the finger draws above while it points (the hero's speech bubbles), so no bubble hides the hand.</summary>
    public View? fingerAbove;
    public Text? overlayText;
    public RectTransform? fog;
    public GameObject? cinematic;

    private SimplePool<FtueEntityTarget>? enemyTargetPool;
    private SimplePool<FtueEntityTarget>? friendlyTargetPool;
    private SimplePool<TaskWidget>? taskPool;
    private readonly List<TaskWidget> tasks = new();
    private float fogTarget;
    private float currentFog;
    private bool interpolateFog = true;
    private bool inCinematic;
    private Vector2 pointedAt;

    public bool InCinematic => inCinematic;

    public float FogTarget
    {
        get => fogTarget;
        set
        {
            fogTarget = value;
            interpolateFog = true;
        }
    }

    public float CurrentFog => currentFog;

    public bool IsPointing => finger is not null && finger.gameObject.activeInHierarchy;

    public bool IsShowingText => overlayText is not null && overlayText.gameObject.activeSelf;

    public string HintText => IsShowingText ? overlayText!.text : string.Empty;

    public bool IsShowingDropCard => dropCardObject is not null && dropCardObject.gameObject.activeSelf;

    protected override void Awake()
    {
        base.Awake();
        allowBackButton = false;
        newTask?.SetActive(false);
        finger?.gameObject.SetActive(false);
        dropCardObject?.gameObject.SetActive(false);
        overlayText?.gameObject.SetActive(false);
        cinematic?.SetActive(false);
        if (enemyTarget is not null)
        {
            enemyTargetPool = new SimplePool<FtueEntityTarget>(enemyTarget.gameObject, 0, transform);
        }
        if (friendlyTarget is not null)
        {
            friendlyTargetPool = new SimplePool<FtueEntityTarget>(friendlyTarget.gameObject, 0, transform);
        }
        if (taskTemplate is not null)
        {
            taskPool = new SimplePool<TaskWidget>(taskTemplate.gameObject, 0, taskParent);
        }
    }

    public override void Update()
    {
        base.Update();
        if (!interpolateFog)
        {
            return;
        }
        // Eased per frame, not per second: the lessons' fog settles in a few frames whatever the frame rate.
        currentFog += 0.2f * (fogTarget - currentFog);
        if (MathF.Abs(fogTarget - currentFog) < 0.01f)
        {
            currentFog = fogTarget;
            interpolateFog = false;
        }
        if (fog is not null)
        {
            fog.gameObject.SetActive(currentFog > 0);
            var root = (RectTransform)transform;
            fog.sizeDelta = new Vector2(fog.sizeDelta.X, currentFog * root.rect.height);
        }
    }

    public TaskWidget? CreateTask(string id, int maxValue)
    {
        // Every counter stands in the same place and lessons run one at a time: the last lesson's counter gives way,
        // or its text shows through the new one.
        foreach (var earlier in tasks)
        {
            if (IsAlive(earlier))
            {
                earlier.PutInPool();
            }
        }
        tasks.Clear();
        var task = taskPool?.Pop();
        if (task is null)
        {
            return null;
        }
        task.SetTask(id, maxValue);
        newTask?.SetActive(true);
        tasks.Add(task);
        return task;
    }

    /// <summary>Task counters now shown.</summary>
    public int TaskCount => tasks.Count;

    /// <summary>
    /// Takes every lesson's task counter, finger, hint, drop hint, fog and bars away: the view stays loaded after the
    /// first battle and the first match's hints present it again.
    /// </summary>
    public void ClearLessons()
    {
        foreach (var task in tasks)
        {
            if (IsAlive(task))
            {
                task.PutInPool();
            }
        }
        tasks.Clear();
        newTask?.SetActive(false);
        StopPointing();
        HideText();
        HideDropCard();
        inCinematic = false;
        cinematic?.SetActive(false);
        fogTarget = 0f;
        currentFog = 0f;
        interpolateFog = false;
        fog?.gameObject.SetActive(false);
    }

    public void ShowTextAt(string id, Vector2 screenPos)
    {
        if (overlayText is null)
        {
            return;
        }
        overlayText.text = Localisation.GetLocaleText("gui", id, "text");
        overlayText.gameObject.SetActive(true);
        MoveTo(overlayText.rectTransform, screenPos);
    }

    /// <summary>The hint at <paramref name="screenPos"/>, moved off the ground spot <paramref name="keepClear"/> when it would lie over it.</summary>
    public void ShowTextAt(string id, Vector2 screenPos, Vector3 keepClear)
    {
        if (overlayText is null || Camera.main is not { } camera)
        {
            ShowTextAt(id, screenPos);
            return;
        }
        var p = camera.WorldToScreenPoint(keepClear);
        float scale = overlayText.canvas?.rootCanvas.scaleFactor ?? 1f;
        // Half the banner and half a target marker, in screen pixels, with a little air between them.
        float clearance = ((overlayText.rectTransform.sizeDelta.Y + TargetSize) * 0.5f + 20f) * scale;
        ShowTextAt(id, ClearOf(screenPos, new Vector2(p.X, p.Y), clearance, Screen.height));
    }

    /// <summary>The size of a target marker in canvas units.</summary>
    public const float TargetSize = 110f;

    /// <summary>
    /// A hint place whose band stays <paramref name="clearance"/> away from <paramref name="spot"/>: unchanged when it
    /// is, else just above the spot, or below it where the screen has no room above.
    /// </summary>
    public static Vector2 ClearOf(Vector2 hint, Vector2 spot, float clearance, float screenHeight)
    {
        if (MathF.Abs(hint.Y - spot.Y) >= clearance)
        {
            return hint;
        }
        float above = spot.Y + clearance;
        return new Vector2(hint.X, above + (clearance * 0.5f) <= screenHeight ? above : spot.Y - clearance);
    }

    public void HideText() => overlayText?.gameObject.SetActive(false);

    public void PointAt(Vector3 world)
    {
        if (finger is null || Camera.main is not { } camera)
        {
            return;
        }
        var p = camera.WorldToScreenPoint(world);
        var screen = new Vector2(p.X, p.Y);
        // Lessons point every frame: the finger moves and comes to the front only when something changed.
        if (finger.gameObject.activeSelf && screen == pointedAt)
        {
            return;
        }
        pointedAt = screen;
        finger.gameObject.SetActive(true);
        MoveTo(finger, screen);
        if (finger.GetSiblingIndex() != finger.parent!.childCount - 1)
        {
            finger.SetAsLastSibling();
        }
        if (finger.GetComponent<Canvas>() is { } own)
        {
            own.overrideSorting = true;
            own.sortingOrder = Math.Max(SortingOrder, fingerAbove is not null && IsAlive(fingerAbove) ? fingerAbove.SortingOrder : 0) + 1;
        }
    }

    public void StopPointing() => finger?.gameObject.SetActive(false);

    public Vector2 GetFingerPosition() => finger is null ? Vector2.Zero : Utilities.GetScreenPostion(finger);

    public void ShowDropCardAtPos(Vector2 screenPos)
    {
        if (dropCardObject is null)
        {
            return;
        }
        MoveTo(dropCardObject, screenPos);
        dropCardObject.gameObject.SetActive(true);
    }

    public void HideDropCard() => dropCardObject?.gameObject.SetActive(false);

    public void EnterCinematic()
    {
        if (inCinematic)
        {
            return;
        }
        PlayCinematic("fadeIn");
        inCinematic = true;
    }

    public void QuitCinematic()
    {
        if (!inCinematic)
        {
            return;
        }
        PlayCinematic("fadeOut");
        inCinematic = false;
    }

    /// <summary>The fog covers the screen from its top down to the screen y <paramref name="pos"/>.</summary>
    public void SetFogTo(float pos) => FogTarget = (Screen.height - pos) / (float)Screen.height;

    public FtueEntityTarget? HighlightEntity(MatchEntity entity)
    {
        var pool = entity.player is { } owner && owner.IsEnemy() ? enemyTargetPool : friendlyTargetPool;
        var marker = pool?.Pop();
        marker?.SetEntity(entity);
        return marker;
    }

    // As a fraction of the full-screen canvas, so the point holds however the canvas is scaled later (a window
    // placed before its first layout, a resized window).
    internal static void MoveTo(RectTransform element, Vector2 screen)
    {
        var anchor = new Vector2(screen.X / Math.Max(1, Screen.width), screen.Y / Math.Max(1, Screen.height));
        element.anchorMin = anchor;
        element.anchorMax = anchor;
        element.anchoredPosition = Vector2.Zero;
    }

    private void PlayCinematic(string clip)
    {
        if (cinematic is null)
        {
            return;
        }
        if (cinematic.GetComponent<Engine.Animation.Animator>() is { } animator)
        {
            animator.Play(clip);
        }
        // Without clips the bars simply come and go.
        cinematic.SetActive(clip == "fadeIn");
    }
}
