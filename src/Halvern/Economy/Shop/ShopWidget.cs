using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Halvern.Windows;
using Kestrune.UI.Culling;
using Kestrune.Localisation;
using Kestrune.Pool;

namespace Halvern.UI.Lobby.Shop;

/// <summary>
/// One pooled tile of a shop section: name, amount, price and picture of a pack, and a button raising
/// <see cref="onClick"/>. The optional parts are skipped when the template has none.
/// </summary>
public class ShopWidget : SimplePoolableObject, ICanvasElement
{
    /// <summary>A pack's label; the enumerator's name is the name of the label's state object in the template.</summary>
    public enum ELabels
    {
        none = 0,
        best_deal = 1,
        most_popular = 2,
    }

    public Action? onClick;
    public LocalizeText? itemName;
    public Text? amount;
    public Text? price;
    public Image? picture;
    public Button? button;
    public ScrollRectCullable? cullable;

    public int Amount
    {
        set => FormatAmount(value);
    }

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

    public Sprite? ItemImage
    {
        set
        {
            if (picture is null)
            {
                return;
            }
            picture.sprite = value;
            if (value is not null)
            {
                picture.rectTransform.sizeDelta = new Vector2(value.rect.width, value.rect.height) * GraphicSettings.PictureFactor;
            }
        }
    }

    public string ItemNameLocId
    {
        set => itemName?.SetId("item", value ?? string.Empty);
    }

    public virtual ELabels Label
    {
        set { }
    }

    public virtual int BonusValue
    {
        set { }
    }

    /// <summary>The amount text shown now (tests).</summary>
    public string AmountText => amount?.text ?? string.Empty;

    /// <summary>The price text shown now (tests).</summary>
    public string PriceText => price?.text ?? string.Empty;

    public virtual void FormatAmount(int value)
    {
        if (amount is not null)
        {
            amount.text = UIConfiguration.FormatQuantity(value);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        cullable ??= GetComponent<ScrollRectCullable>();
        button?.onClick.AddListener(() => onClick?.Invoke());
    }

    /// <summary>True from taking the tile out of its pool until the next layout pass has placed it (tests).</summary>
    public bool AwaitsLayout { get; private set; }

    void ICanvasElement.Rebuild(CanvasUpdate executing)
    {
    }

    // The tile's place in the scroll is known only once the section's layout ran: then its visible range is stale.
    void ICanvasElement.LayoutComplete()
    {
        AwaitsLayout = false;
        if (cullable is not null)
        {
            cullable.MakeDirty();
            cullable.MarkDirty();
        }
    }

    void ICanvasElement.GraphicUpdateComplete()
    {
    }

    protected override void OnActivate()
    {
        base.OnActivate();
        AwaitsLayout = CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(this);
    }

    protected override void OnDeactivate()
    {
        CanvasUpdateRegistry.UnRegisterCanvasElementForRebuild(this);
        AwaitsLayout = false;
        base.OnDeactivate();
    }
}
