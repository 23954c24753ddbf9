/*
 * Takes one reward card from dealing to counting, with the work split between direct calls and
 * animator clips. A caller fills the card with SetReward, gives its starting point with SetSource
 * and calls Fly; a button press, or a direct call, runs Flip. Those two only set triggers and
 * state, while the clip events move the card, finish the flip and update the counter. UpdateFly
 * computes a position that LateUpdate then writes. OnActivate resets the flip state and speed for
 * pooled reuse, but the reward and source stay until they are set again.
 */
using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Halvern.StaticData;
using Halvern.StaticData.Data;
using Halvern.Windows;
using Kestrune.Audio;
using Kestrune.Localisation;
using Kestrune.Pool;
using Kestrune.UI;

namespace Halvern.UI.Chest;

/// <summary>
/// One card dealt from a chest (a card, gold or gems): it flies from the chest to its place face down and flips when
/// tapped. Its clips call <see cref="UpdateFly"/>, <see cref="MarkFlipped"/> and <see cref="Collect"/> by name.
/// </summary>
public class ChestCardWidget : SimplePoolableObject
{
    public static readonly int FlyHash = NameHash.Of("Fly");
    public static readonly int FlipHash = NameHash.Of("Flip");

    public Image? cardShadow;
    public Text? cardAmount;
    public Image? cardframe;
    public Text? cardName;

    /// <summary>The card's picture (gold and gems show theirs).</summary>
    public Image? cardImage;
    /// <summary>
    /// Held count against the next upgrade. It is active only for cards, and Collect relies on that
    /// to skip gold and gems.
    /// </summary>
    public Text? collector;
    /// <summary>
    /// The transform that flies. It ends at local zero, so its parent's origin marks the card's
    /// place.
    /// </summary>
    public RectTransform? flyTx;
    public Button? button;

    /// <summary>The sound of a card's flip, per rarity.</summary>
    public SoundEvent?[] cardRaritySound = [];

    /// <summary>The sound of a gold or gems flip.</summary>
    public SoundEvent? goldSound;

    /// <summary>Raised when the card starts its flip.</summary>
    public Action? onFlip;

    private UIRewardItem? item;
    /// <summary>
    /// Chosen by SetReward, so Flip need not know the kind of reward; null means a silent flip.
    /// </summary>
    private SoundEvent? soundToPlay;
    private Animator? animator;
    /// <summary>
    /// The screen source in flyTx's local space, valid only while srcPosSet is true.
    /// </summary>
    private Vector3 localSource;
    private Vector2 screenSource;
    private bool srcPosSet;
    private bool shouldLateUpdate;
    private Vector3 currentLocalPos;

    public bool Flipped { get; private set; }

    public bool Flipping { get; private set; }

    public UIRewardItem? Item => item;

    /// <summary>The frame colour of a rarity, or of gold and gems (index -1).</summary>
    public static Color FrameColor(int rarity) => rarity switch
    {
        0 => new Color(0.62f, 0.66f, 0.72f, 1f),
        1 => new Color(0.96f, 0.6f, 0.18f, 1f),
        2 => new Color(0.66f, 0.32f, 0.86f, 1f),
        3 => new Color(0.2f, 0.78f, 0.72f, 1f),
        4 => new Color(0.95f, 0.8f, 0.2f, 1f),
        _ => new Color(1f, 1f, 1f, 1f),
    };

    public void SetReward(UIRewardItem reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        item = reward;
        var entity = StaticData.StaticData.GetEntity(reward.id);
        var asset = entity.GetComponent<GItem>()?.assetId ?? string.Empty;
        // Without an asset id there is no text key to build, so the numeric id serves as the name.
        if (cardName is not null)
        {
            cardName.text = asset.Length == 0 ? reward.id.ToString(CultureInfo.InvariantCulture) : Localisation.GetLocaleText("item", asset + "_name", "text");
        }
        // Having a GCard component is what makes a reward a card; everything else takes the gold
        // and gems branch.
        if (entity.GetComponent<GCard>() is { } card)
        {
            var rarity = card.rarity;
            if (cardAmount is not null)
            {
                cardAmount.text = UIConfiguration.FormatCardQuantity(reward.amount, rarity);
            }
            if (cardframe is not null)
            {
                cardframe.color = FrameColor(rarity);
            }
            if (collector is not null)
            {
                collector.gameObject.SetActive(true);
                // Zero or less counts as no further upgrade. With 12 held, a next upgrade of 20
                // shows "12/20" and one of 0 shows "12".
                var limit = reward.nextUpgrade <= 0 ? UIRewardItem.NoFurtherUpgrade : reward.nextUpgrade;
                collector.text = limit == UIRewardItem.NoFurtherUpgrade
                    ? reward.possessAmount.ToString(CultureInfo.InvariantCulture)
                    : string.Create(CultureInfo.InvariantCulture, $"{reward.possessAmount}/{limit}");
            }
            // A rarity outside the array gives no sound instead of an index error.
            soundToPlay = rarity >= 0 && rarity < cardRaritySound.Length ? cardRaritySound[rarity] : null;
        }
        else
        {
            soundToPlay = goldSound;
            if (cardAmount is not null)
            {
                cardAmount.text = UIConfiguration.FormatQuantity(reward.amount);
            }
            if (cardframe is not null)
            {
                cardframe.color = FrameColor(-1);
            }
            collector?.gameObject.SetActive(false);
        }
        if (cardImage is not null)
        {
            cardImage.sprite = reward.sprite ?? ResourceSpriteSheet.ItemPicture(reward.id);
            cardImage.enabled = cardImage.sprite is not null;
        }
        if (cardShadow is not null && cardframe is not null)
        {
            cardShadow.sprite = cardframe.sprite;
        }
    }

    /// <summary>
    /// Only stores the point; clearing the flag makes the next UpdateFly convert it again.
    /// </summary>
    public void SetSource(Vector2 point)
    {
        screenSource = point;
        srcPosSet = false;
    }

    public void Fly() => Animator()?.SetTrigger(FlyHash);

    public void Flip()
    {
        if (Flipped || Flipping)
        {
            return;
        }
        Flipping = true;
        Animator()?.SetTrigger(FlipHash);
        if (soundToPlay is not null && SoundManager.Instance is { } sounds)
        {
            sounds.PlayEvent(soundToPlay);
        }
        // Raised after Flipping is set, so a handler that calls Flip again returns at once.
        onFlip?.Invoke();
    }

    /// <summary>
    /// Does nothing unless a flip is running. The higher speed lasts until MarkFlipped or
    /// OnActivate restores it.
    /// </summary>
    public void SpeedUp()
    {
        if (Flipping && Animator() is { } a)
        {
            a.speed = 10f;
        }
    }

    /// <summary>Clip event of the fly-out: the card's place for the clip's time; it arrives at half the clip.</summary>
    public void UpdateFly()
    {
        if (flyTx is null)
        {
            return;
        }
        if (!srcPosSet)
        {
            // Borrows flyTx for the conversion: move it to the screen point, read the local
            // position, then put it back.
            var rest = flyTx.localPosition;
            Utilities.SetAtScreenPostion(flyTx, screenSource);
            localSource = flyTx.localPosition;
            flyTx.localPosition = rest;
            srcPosSet = true;
        }
        var t = Animator()?.GetCurrentAnimatorStateInfo(0).normalizedTime ?? 1f;
        // At t = 0.25 the card is halfway, and from 0.5 on the clamp holds it at zero. Without an
        // animator t is 1, so it goes straight to its place.
        currentLocalPos = Vector3.Lerp(localSource, Vector3.Zero, Math.Clamp(2f * t, 0f, 1f));
        shouldLateUpdate = true;
    }

    /// <summary>Clip event at the end of the flip.</summary>
    public void MarkFlipped()
    {
        if (Animator() is { } a)
        {
            a.speed = 1f;
        }
        Flipped = true;
        Flipping = false;
    }

    /// <summary>Clip event: the card's amount joins the counter.</summary>
    public void Collect()
    {
        // The item itself is not changed, so a repeated call shows the same sum. 12 held plus 5
        // dealt towards 20 gives "17/20".
        if (collector is not null && collector.gameObject.activeSelf && item is not null)
        {
            var held = item.possessAmount + item.amount;
            collector.text = item.nextUpgrade is <= 0 or UIRewardItem.NoFurtherUpgrade
                ? held.ToString(CultureInfo.InvariantCulture)
                : string.Create(CultureInfo.InvariantCulture, $"{held}/{item.nextUpgrade}");
        }
    }

    public override void LateUpdate()
    {
        base.LateUpdate();
        if (shouldLateUpdate && flyTx is not null)
        {
            flyTx.localPosition = currentLocalPos;
            shouldLateUpdate = false;
        }
    }

    protected override void Awake()
    {
        button?.onClick.AddListener(Flip);
    }

    /// <summary>
    /// Without this reset, a card released in mid-flip would return still marked as flipping and
    /// ignore taps.
    /// </summary>
    protected override void OnActivate()
    {
        Flipped = false;
        Flipping = false;
        shouldLateUpdate = false;
        if (Animator() is { } a)
        {
            a.speed = 1f;
        }
        base.OnActivate();
        // A card taken again starts face down, out of sight, until its fly-out places it.
        Animator()?.Play("Hidden", 0, 0f);
    }

    protected override void OnDeactivate()
    {
        // Drops the last user's handlers, so subscribers must add theirs again for each use.
        onFlip = null;
        base.OnDeactivate();
    }

    private Animator? Animator() => animator is not null && IsAlive(animator) ? animator : animator = GetComponent<Animator>();
}
