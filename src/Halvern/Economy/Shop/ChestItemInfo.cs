/*
 * Shows an item's name and its pooled chest picture in one content slot. Setting ItemId on the
 * base class calls UpdateItem, which sets the name at once and requests the chest; the callback
 * then places it under chestParent. activeToken holds a request that is still pending, and
 * chestWidget the chest on show, which stays until the next request is answered. Depth is applied
 * on arrival and again on enabling.
 */
using System.Numerics;
using Engine.Core;
using Halvern.Content;
using CancellationToken = Halvern.Content.CancellationToken;
using Halvern.StaticData.Data;
using Halvern.UI.Chest;
using Kestrune.Localisation;

namespace Halvern.UI.Lobby.Shop;

/// <summary>A content slot showing a chest's pooled picture at rest and its name; it only takes chests.</summary>
public sealed class ChestItemInfo : ItemInfo
{
    public LocalizeText? chestName;
    public RectTransform? chestParent;
    public ChestWidget? chestWidget;
    public CancellationToken? activeToken;

    public override void UpdateItem(ulong id)
    {
        // An id without a GItem component leaves the slot as it was, pending request included.
        if (StaticData.StaticData.GetEntityComponent<GItem>(id) is not { } item)
        {
            return;
        }
        activeToken?.Cancel();
        activeToken = null;
        chestName?.SetId("item", item.assetId + "_name");
        CancellationToken? token = null;
        var served = false;
        token = ContentInstancier.InstanceChestById(item.assetId, chest =>
        {
            served = true;
            token?.Dispose();
            if (ReferenceEquals(activeToken, token))
            {
                activeToken = null;
            }
            // The old chest is pooled only once the new request is answered. The reference check
            // keeps a chest that is handed over again from being pooled while it is shown.
            if (chestWidget is not null && !ReferenceEquals(chestWidget, chest) && IsAlive(chestWidget))
            {
                chestWidget.PutInPool();
            }
            chestWidget = chest as ChestWidget;
            if (chestWidget is null)
            {
                return;
            }
            chestWidget.transform.SetParent(chestParent ?? transform, false);
            chestWidget.transform.localScale = Vector3.One;
            chestWidget.transform.localPosition = Vector3.Zero;
            ApplyDepth();
            chestWidget.Idle();
        });
        // The callback may run inside InstanceChestById, before token is assigned. Storing the
        // token then would leave an answered request in activeToken.
        if (!served)
        {
            activeToken = token;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ApplyDepth();
    }

    protected override void OnDestroy()
    {
        if (chestWidget is not null && IsAlive(chestWidget))
        {
            chestWidget.PutInPool();
        }
        activeToken?.Cancel();
        base.OnDestroy();
    }

    private void ApplyDepth()
    {
        if (chestWidget is not null && GetComponentInParent<Engine.UI.Canvas>() is { } canvas)
        {
            chestWidget.SetRenderingDepth(canvas.sortingOrder + 2);
        }
    }
}
