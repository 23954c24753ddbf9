using System.Numerics;
using Engine.Core;
using Halvern.Content;
using Halvern.UI.Chest;
using Kestrune.Pool;
using Kestrune.UI;
using CancellationToken = Halvern.Content.CancellationToken;

namespace Halvern.Economy;

/// <summary>
/// A slot that shows its chest's picture: a locked chest drops in the first time it is shown and idles afterwards, a
/// chest counting down idles, an open one is highlighted.
/// </summary>
public class RewardChestWidget : ChestSlotWidget
{
    /// <summary>Shown while the slot waits for an answer about its chest.</summary>
    public GameObject? pendingState;

    /// <summary>The hint shown while no chest of the row is unlocking.</summary>
    public GameObject? hintUnlock;

    /// <summary>Where the chest picture stands.</summary>
    public Transform? chestParent;

    private ChestWidget? chestVisual;
    private string chestId = string.Empty;
    private CancellationToken? activeToken;
    private bool dirtyDepth;

    /// <summary>The chest picture shown, or null.</summary>
    public ChestWidget? ChestVisual => chestVisual;

    /// <summary>The asset id of the picture shown or being loaded; empty when none.</summary>
    public string ChestId => chestId;

    /// <summary>True while a picture is being loaded.</summary>
    public bool Loading => activeToken is not null;

    public override Vector2 GetChestScreenPosition() => Utilities.GetScreenPostion(chestParent ?? transform);

    public override void SetPending(bool pending) => pendingState?.SetActive(pending);

    public override void SetChestIsUnlocking(bool unlocking) => hintUnlock?.SetActive(!unlocking);

    public override void UpdateReward()
    {
        base.UpdateReward();
        var assetId = Reward.assetId ?? string.Empty;
        if (string.Equals(assetId, chestId, StringComparison.Ordinal))
        {
            return;
        }
        ReleaseChest();
        // Without a content source (a window shown alone) the slot keeps its state and texts, with no picture.
        if (assetId.Length == 0 || ContentInstancier.loader is null)
        {
            return;
        }
        chestId = assetId;
        CancellationToken? token = null;
        token = ContentInstancier.InstanceChestById(assetId, picture => OnChestArrived(picture, token));
        // A pooled picture arrives at once, before the token exists.
        if (token is not null && chestId == assetId && chestVisual is null)
        {
            activeToken = token;
        }
    }

    public override void Update()
    {
        base.Update();
        ApplyDepth();
    }

    protected override void Start()
    {
        base.Start();
        stateMachine!.onStateChanged += UpdateChest;
    }

    protected override void OnDestroy()
    {
        activeToken?.Cancel();
        activeToken = null;
        base.OnDestroy();
    }

    private void OnChestArrived(SimplePoolableObject? picture, CancellationToken? token)
    {
        if (token is not null)
        {
            if (ReferenceEquals(activeToken, token))
            {
                activeToken = null;
            }
            token.Dispose();
        }
        if (!IsAlive(this))
        {
            picture?.PutInPool();
            return;
        }
        if (picture is not ChestWidget chest)
        {
            picture?.PutInPool();
            return;
        }
        chestVisual = chest;
        var t = chest.transform;
        t.SetParent(chestParent ?? transform, false);
        t.localPosition = Vector3.Zero;
        t.localScale = Vector3.One;
        dirtyDepth = true;
        ApplyDepth();
        UpdateChest();
    }

    // Retried each frame until both a canvas above and a picture exist.
    private void ApplyDepth()
    {
        if (dirtyDepth && chestVisual is not null && GetComponentInParent<Engine.UI.Canvas>() is { } canvas)
        {
            chestVisual.SetRenderingDepth(canvas.sortingOrder + 1);
            dirtyDepth = false;
        }
    }

    private void ReleaseChest()
    {
        activeToken?.Cancel();
        activeToken = null;
        chestId = string.Empty;
        if (chestVisual is not null)
        {
            if (IsAlive(chestVisual))
            {
                chestVisual.PutInPool();
            }
            chestVisual = null;
        }
    }

    private void UpdateChest()
    {
        if (chestVisual is null)
        {
            return;
        }
        switch (State)
        {
            case SlotState.Locked:
                if (Reward.displayed)
                {
                    chestVisual.Idle();
                }
                else
                {
                    chestVisual.Drop();
                }
                break;
            case SlotState.Opening:
                chestVisual.Idle();
                break;
            case SlotState.Open:
                chestVisual.Highlight();
                break;
        }
        onDisplay?.Invoke();
    }
}
