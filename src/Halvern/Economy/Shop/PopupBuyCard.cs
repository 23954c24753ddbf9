using System.Numerics;
using Engine.Core;
using Engine.UI;
using Halvern.UI.Chest;
using Halvern.Windows;
using Kestrune.Audio;
using Kestrune.Pool;
using Kestrune.UI;
using Kestrune.UI.View;

namespace Halvern.UI.Lobby.Shop;

/// <summary>
/// The question before buying a daily card: the card, its copies, what the player holds, the price. A purchase flies
/// the copies from the price into the held-cards bar with the rarity's particles and sound, then closes.
/// </summary>
public sealed class PopupBuyCard : View
{
    public Action? onBuy;
    public CardView? cardView;
    public Text? amount;
    public Text? price;
    public LimitedCollector? collector;
    public Button? buyButton;
    public Button? closeButton;

    /// <summary>Particle emitter templates, by card rarity.</summary>
    public GameObject?[] emitors = [];

    /// <summary>Sounds, by card rarity; the chest flips' rarity sounds when the layout gives none.</summary>
    public SoundEvent?[] cardSounds = [];

    public int _amount;
    public int _rarity;

    private SoundManager? soundManager;
    private EmitToCollector? emitter;
    private Kestrune.Loading.ILoadingOperation? soundsLoading;
    private bool counting;

    public UIConfiguration.ShopPrice Price
    {
        set
        {
            if (price is not null && value is not null)
            {
                price.text = UIConfiguration.FormatCost(value);
            }
        }
    }

    public int Rarity
    {
        set => _rarity = value;
    }

    public int Amount
    {
        set
        {
            _amount = value;
            if (amount is not null)
            {
                amount.text = UIConfiguration.FormatQuantity(value);
            }
        }
    }

    public int PossessAmount
    {
        set
        {
            if (collector is not null)
            {
                collector.SetValue(value);
                collector.Reset();
            }
        }
    }

    public int UpgradeAmount
    {
        set => collector?.SetLimit(value);
    }

    public ulong Card
    {
        set => cardView?.DisplayCard(value);
    }

    /// <summary>The emitter flying the bought copies, while it flies (tests).</summary>
    public EmitToCollector? Emitter => emitter;

    public string PriceText => price?.text ?? string.Empty;

    public string AmountText => amount?.text ?? string.Empty;

    /// <summary>The bought copies fly from the price into the held-cards bar; the window closes once all arrived.</summary>
    public void OnPurchase()
    {
        Interactable = false;
        if ((uint)_rarity < (uint)cardSounds.Length && soundManager is not null)
        {
            soundManager.PlayEvent(cardSounds[_rarity]);
        }
        if (collector is null)
        {
            Close();
            return;
        }
        var template = (uint)_rarity < (uint)emitors.Length ? emitors[_rarity] : null;
        emitter = template is null ? null : SimplePoolManager.GetObjectFromPool<EmitToCollector>(template);
        if (emitter is null)
        {
            // No particles for this rarity: the bar counts up alone.
            collector.Collect(_amount);
            counting = true;
            return;
        }
        var t = emitter.transform;
        t.SetParent(collector.transform.parent, false);
        t.localScale = Vector3.One;
        t.position = price is not null ? price.transform.position : collector.transform.position;
        emitter.Emit(_amount, collector, collector.transform.position, OnCollected);
    }

    protected override void Awake()
    {
        base.Awake();
        soundManager = SoundManager.Instance;
        buyButton?.onClick.AddListener(() => onBuy?.Invoke());
        closeButton?.onClick.AddListener(Close);
        LoadSounds();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        soundsLoading?.DisposeOperation();
        soundsLoading = null;
    }

    public override void Update()
    {
        base.Update();
        if (counting && (collector is null || !collector.IsAnimating))
        {
            counting = false;
            Close();
        }
    }

    private void OnCollected()
    {
        emitter = null;
        Close();
    }

    // Without a content source (a window shown alone) the purchase is silent.
    private void LoadSounds()
    {
        if (cardSounds.Length == 0)
        {
            soundsLoading = ShopParts.LoadSounds(this, events => cardSounds = [.. PopupChestOpen.RarityFlipSounds.Select(name => events.GetValueOrDefault(name))]);
        }
    }
}
