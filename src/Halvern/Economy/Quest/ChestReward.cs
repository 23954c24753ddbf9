/*
 * Shows a chest in a quest's reward tile, loading it by asset id and returning it to its pool when
 * the tile is deactivated. SetChest cancels the request still under way and starts a new one; its
 * callback swaps the chest in and sets dirtyChest. The next Update then poses the chest and sets
 * its drawing depth. SetReadyToCollect poses a chest already present at once, while one that
 * arrives later gets its pose from Update.
 */
using System.Numerics;
using Engine.Core;
using Halvern.Content;
using Halvern.UI.Chest;
using CancellationToken = Halvern.Content.CancellationToken;

namespace Halvern.UI.Quest;

/// <summary>A chest reward: the pooled chest picture, highlighted once the quest can be collected, else at rest.</summary>
public sealed class ChestReward : QuestReward, IUpdate
{
    public RectTransform? chestParent;
    public ChestWidget? activeWidget;
    public bool dirtyChest;
    /// <summary>
    /// The request still under way, or null when there is none.
    /// </summary>
    public CancellationToken? activeToken;

    public string ChestAssetId { get; private set; } = string.Empty;

    public void SetChest(string chestAssetId)
    {
        ChestAssetId = chestAssetId ?? string.Empty;
        activeToken?.Cancel();
        activeToken = null;
        if (ChestAssetId.Length == 0)
        {
            return;
        }
        CancellationToken? token = null;
        // The callback may run inside InstanceChestById, before token is assigned. Without this
        // flag, the finished request would then be stored as the active one.
        var served = false;
        token = ContentInstancier.InstanceChestById(ChestAssetId, chest =>
        {
            served = true;
            token?.Dispose();
            // A later SetChest may have put its own token here, which must not be cleared by an
            // older request.
            if (ReferenceEquals(activeToken, token))
            {
                activeToken = null;
            }
            if (chest is not ChestWidget widget)
            {
                return;
            }
            // The old chest goes back only now, so it stays on show until its successor has
            // arrived.
            if (activeWidget is not null && !ReferenceEquals(activeWidget, widget) && IsAlive(activeWidget))
            {
                activeWidget.PutInPool();
            }
            widget.transform.SetParent(chestParent ?? transform, false);
            widget.transform.localPosition = Vector3.Zero;
            widget.transform.localScale = Vector3.One * FitScale((RectTransform)transform, (RectTransform)widget.transform);
            activeWidget = widget;
            dirtyChest = true;
        });
        if (!served)
        {
            activeToken = token;
        }
    }

    /// <summary>The scale that fits a chest of its own size into the reward's tile, never larger than it is.</summary>
    public static float FitScale(RectTransform tile, RectTransform chest)
    {
        // A 400 × 250 chest in a 200 × 200 tile gives min(0.5, 0.8) = 0.5, while a 100 × 100 chest
        // would give 2 and is held at 1. A side of zero or less, as before layout, gives 1 and
        // avoids dividing by zero.
        var room = tile.rect.size;
        var size = chest.rect.size;
        return size.X <= 0 || size.Y <= 0 || room.X <= 0 || room.Y <= 0 ? 1f : MathF.Min(1f, MathF.Min(room.X / size.X, room.Y / size.Y));
    }

    public override void SetReadyToCollect(bool state)
    {
        base.SetReadyToCollect(state);
        if (activeWidget is not null)
        {
            Pose();
        }
    }

    public void Update()
    {
        if (!dirtyChest)
        {
            return;
        }
        // Cleared even if there is no chest yet, because the load callback sets it again.
        dirtyChest = false;
        if (activeWidget is null)
        {
            return;
        }
        Pose();
        if (chestParent?.GetComponentInParent<Engine.UI.Canvas>() is { } canvas)
        {
            activeWidget.SetRenderingDepth(canvas.sortingOrder + 1);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        dirtyChest = true;
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        activeToken?.Cancel();
        activeToken = null;
        if (activeWidget is not null && IsAlive(activeWidget))
        {
            activeWidget.PutInPool();
        }
        // The pool owns the chest from here on, so the tile must drop its reference.
        activeWidget = null;
    }

    /// <summary>
    /// Needs a chest: both callers check activeWidget first.
    /// </summary>
    private void Pose()
    {
        if (isReady)
        {
            activeWidget!.Highlight();
        }
        else
        {
            activeWidget!.Idle();
        }
    }
}
