/*
 * Puts a pooled chest picture and an arena name on a shop tile. InstanceWidget first clears the
 * tile through ClearWidget, then requests the new chest, so the picture area is empty until the
 * callback delivers it. The tile owns one pending request (activeToken) and one chest
 * (activeWidget), and gives both up when it is deactivated. Drawing depth is not set in the
 * callback but passed through two flags, from LateUpdate to Update.
 */
using System.Numerics;
using Engine.Core;
using Halvern.Content;
using CancellationToken = Halvern.Content.CancellationToken;
using Halvern.UI.Chest;
using Kestrune.Localisation;

namespace Halvern.UI.Lobby.Shop;

/// <summary>A chest offer: the pooled chest picture at rest and the arena it comes from.</summary>
public sealed class ChestShopWidget : ShopWidget, IUpdate
{
    public RectTransform? chestPicture;
    public LocalizeText? league;
    public ChestWidget? activeWidget;
    public bool depthDirty;
    public bool shouldDepthDirty;
    public CancellationToken? activeToken;

    public string ChestId
    {
        set => InstanceWidget(value);
    }

    public string LeagueNameId
    {
        set => league?.SetId("item", value ?? string.Empty);
    }

    public void InstanceWidget(string? assetId)
    {
        // A null or empty id returns before ClearWidget, so the chest already shown stays.
        if (string.IsNullOrEmpty(assetId))
        {
            return;
        }
        ClearWidget();
        CancellationToken? token = null;
        var served = false;
        token = ContentInstancier.InstanceChestById(assetId, chest =>
        {
            served = true;
            token?.Dispose();
            if (ReferenceEquals(activeToken, token))
            {
                activeToken = null;
            }
            activeWidget = chest as ChestWidget;
            if (activeWidget is null)
            {
                return;
            }
            // A pooled chest can carry the position and scale of its last use, hence the reset
            // after it is parented.
            activeWidget.transform.SetParent(chestPicture ?? transform, false);
            activeWidget.transform.localPosition = Vector3.Zero;
            activeWidget.transform.localScale = Vector3.One;
            activeWidget.Idle();
            shouldDepthDirty = true;
        });
        // When the callback has already run during the call, the request is over and must not be
        // stored as pending.
        if (!served)
        {
            activeToken = token;
        }
    }

    public void Update()
    {
        if (!depthDirty)
        {
            return;
        }
        depthDirty = false;
        SetChestDepth();
    }

    /// <summary>Draws the chest just above the canvas its picture area is on.</summary>
    public void SetChestDepth()
    {
        if (activeWidget is not null && chestPicture is not null && chestPicture.GetComponentInParent<Engine.UI.Canvas>() is { } canvas)
        {
            activeWidget.SetRenderingDepth(canvas.sortingOrder + 1);
        }
    }

    public override void LateUpdate()
    {
        base.LateUpdate();
        // Second step of the depth hand-over: a chest that arrives sets shouldDepthDirty, this
        // LateUpdate turns it into depthDirty, and the next Update calls SetChestDepth. With a
        // canvas at order 10 the chest then gets 11.
        if (shouldDepthDirty)
        {
            shouldDepthDirty = false;
            depthDirty = true;
        }
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        ClearWidget();
    }

    private void ClearWidget()
    {
        activeToken?.Cancel();
        activeToken = null;
        if (activeWidget is not null)
        {
            // A chest that was destroyed meanwhile is not pooled; only the reference is dropped.
            if (IsAlive(activeWidget))
            {
                activeWidget.PutInPool();
            }
            activeWidget = null;
        }
    }
}
