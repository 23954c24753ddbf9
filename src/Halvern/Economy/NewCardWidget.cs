using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.UI;
using Kestrune.Pool;
using Kestrune.UI;

namespace Halvern.UI.Chest;

/// <summary>
/// The card picture of the new-card popup: it moves from where the card appeared to its place and back. Its clips
/// call <see cref="OnMoving"/>, <see cref="OnMoved"/>, <see cref="OnMovingBack"/> and <see cref="OnCardRevealed"/>.
/// </summary>
public class NewCardWidget : SimplePoolableUIScreenSpaceObject
{
    public static readonly int MoveBackHash = NameHash.Of("moveback");

    public Image? frame;
    public Image? picture;
    public Text? title;

    private Animator? animator;
    private Vector2 localSrcPos;

    public event Action? onCardRevealed;

    public Vector2 LocalSource => localSrcPos;

    public void SetCard(ulong cardId)
    {
        var rarity = StaticData.StaticData.GetEntityComponent<StaticData.Data.GCard>(cardId)?.rarity ?? 0;
        if (picture is not null)
        {
            // The face fills the whole card, so a missing one shows the placeholder rather than a bare rim.
            picture.sprite = Engine.Rendering.MissingPicture.Or(UIRewardItem.CardSprite(cardId), $"of the new card {cardId}");
            picture.enabled = true;
        }
        if (frame is not null)
        {
            frame.color = ChestCardWidget.FrameColor(rarity);
        }
    }

    /// <summary>Starts from <paramref name="screenPoint"/>, in the parent's local space.</summary>
    public void MoveFrom(Vector2 screenPoint)
    {
        if (transform is RectTransform rect)
        {
            Utilities.SetAtScreenPostion(rect, screenPoint);
            localSrcPos = new Vector2(rect.localPosition.X, rect.localPosition.Y);
        }
        Place(localSrcPos);
    }

    public void MoveBack()
    {
        if (Animator() is { } a)
        {
            a.SetTrigger(MoveBackHash);
            a.Update(0.01f);
        }
    }

    public void SpeedUp()
    {
        if (Animator() is { } a)
        {
            a.speed = 10f;
        }
    }

    public void SetRenderingOrder(int order) => SetRenderingDepth(order);

    public void OnMoving() => Place(Vector2.Lerp(localSrcPos, Vector2.Zero, Time01()));

    public void OnMoved() => Place(Vector2.Zero);

    public void OnMovingBack() => Place(Vector2.Lerp(Vector2.Zero, localSrcPos, Time01()));

    public void OnCardRevealed()
    {
        Place(Vector2.Zero);
        onCardRevealed?.Invoke();
    }

    public override void PutInPool()
    {
        base.PutInPool();
        if (Animator() is { } a)
        {
            a.speed = 1f;
        }
    }

    private float Time01() => Math.Clamp(Animator()?.GetCurrentAnimatorStateInfo(0).normalizedTime ?? 1f, 0f, 1f);

    private void Place(Vector2 p) => transform.localPosition = new Vector3(p.X, p.Y, 0f);

    private Animator? Animator() => animator is not null && IsAlive(animator) ? animator : animator = GetComponent<Animator>();
}
