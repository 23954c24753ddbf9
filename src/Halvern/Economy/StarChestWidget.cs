using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Halvern.Manager;
using Kestrune.Pool;
using Kestrune.UI;

namespace Halvern.Economy;

/// <summary>
/// The star chest's slot (reward slot 5): while stars are still being collected it stands in "Stars"; with all of them
/// it is open once its own countdown, if any, is over. Stars won since the last value fly in from the screen's centre
/// and the counter rises as each lands.
/// </summary>
public sealed class StarChestWidget : ChestSlotWidget
{
    /// <summary>Where flying stars land.</summary>
    public Transform? collectTarget;

    /// <summary>The star counter (value out of the stars needed).</summary>
    public LimitedCollector? stars;

    /// <summary>The pooled burst template the stars fly with.</summary>
    public GameObject? starEmitter;

    /// <summary>Raised with each new whole value of the counter.</summary>
    public Action<int>? onChange;

    private int lastStarCount = -1;
    private int pendingGain;
    private int maxStars = 10;
    private EmitToCollector? activeEmitter;

    public int MaxStars
    {
        get => maxStars;
        set
        {
            maxStars = value;
            stars?.SetLimit(value);
            UpdateReward();
        }
    }

    /// <summary>
    /// Sets the stars held: the first value and any value not above the last show at once; a gain flies in from the
    /// screen's centre in the next frame the slot is on screen (so a page filled before it is laid out still flies right).
    /// </summary>
    public int Stars
    {
        get => lastStarCount < 0 ? 0 : lastStarCount;
        set
        {
            if (lastStarCount < 0 || value <= lastStarCount || stars is null)
            {
                ReturnEmitter();
                pendingGain = 0;
                if (stars is not null)
                {
                    stars.SetValue(value);
                    stars.Reset();
                }
                lastStarCount = value;
                UpdateReward();
                return;
            }
            if (ActiveEmitter is not null)
            {
                // A burst still in flight lands at once, so the new one adds to the value it was bringing.
                ReturnEmitter();
                stars.SetValue(lastStarCount);
                stars.Reset();
            }
            pendingGain += value - lastStarCount;
            lastStarCount = value;
        }
    }

    /// <summary>The stars the counter shows now (less than <see cref="Stars"/> while some are in flight).</summary>
    public int ShownStars => stars is null ? Stars : (int)MathF.Round(stars.GetValue());

    /// <summary>The burst in flight, or null.</summary>
    public EmitToCollector? ActiveEmitter => activeEmitter is { IsEmitting: true } ? activeEmitter : null;

    public override Vector2 GetChestScreenPosition() => Utilities.GetScreenPostion(transform);

    public override void SetPending(bool pending)
    {
    }

    /// <summary>Flies <paramref name="qty"/> stars from the screen point <paramref name="srcPos"/> into the counter; null without a burst template.</summary>
    public EmitToCollector? RewardStars(int qty, Vector2 srcPos)
    {
        if (starEmitter is null || stars is null || SimplePoolManager.GetObjectFromPool<EmitToCollector>(starEmitter) is not { } emitter)
        {
            return null;
        }
        SetEmitterTransform(emitter, srcPos);
        emitter.Emit(qty, stars, (collectTarget ?? stars.transform).position, () =>
        {
            if (ReferenceEquals(activeEmitter, emitter))
            {
                activeEmitter = null;
            }
        });
        return emitter;
    }

    public override void Update()
    {
        base.Update();
        if (pendingGain > 0 && stars is not null)
        {
            var gain = pendingGain;
            pendingGain = 0;
            activeEmitter = RewardStars(gain, new Vector2(Screen.width / 2, Screen.height / 2));
            if (activeEmitter is null)
            {
                // No burst to fly with: the counter glides to the new value.
                stars.Collect(gain);
            }
        }
    }

    public override void UpdateReward()
    {
        if (stateMachine is null)
        {
            return;
        }
        if (eta > PluginManager.ServerTime)
        {
            stateMachine.changeState<OpeningState>()?.Refresh(eta);
        }
        else
        {
            onOpeningComplete();
        }
    }

    public override void onOpeningComplete() => stateMachine?.switchState(ShownStars >= maxStars ? typeof(OpenState) : typeof(StarState));

    protected override void Start()
    {
        base.Start();
        stateMachine!.addState(new StarState());
        if (stars is not null)
        {
            stars.onFull += UpdateReward;
            stars.onChange += v => onChange?.Invoke(v);
        }
    }

    protected override void OnDestroy()
    {
        ReturnEmitter();
        base.OnDestroy();
    }

    private void ReturnEmitter()
    {
        if (activeEmitter is not null)
        {
            if (IsAlive(activeEmitter) && activeEmitter.IsEmitting)
            {
                activeEmitter.PutInPool();
            }
            activeEmitter = null;
        }
    }

    // Under the root canvas above the slot, at the screen point, so the burst is drawn above the whole row.
    private void SetEmitterTransform(EmitToCollector emitter, Vector2 srcPos)
    {
        var root = GetComponentInParent<Canvas>(includeInactive: true)?.rootCanvas;
        var parent = (root?.transform ?? transform.parent ?? transform) as RectTransform;
        var t = emitter.transform;
        t.SetParent(parent ?? transform, false);
        t.localScale = Vector3.One;
        // A window opened this frame is fitted to the screen only at the frame's end: fit it now (a rare event).
        Canvas.ForceUpdateCanvases();
        if (parent is not null && RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, srcPos, root?.worldCamera, out var local))
        {
            t.localPosition = new Vector3(local, 0f);
        }
    }

    /// <summary>Stars are being collected.</summary>
    public sealed class StarState() : SlotStateBase("Stars", SlotState.Stars);
}
