using Engine.Core;
using Engine.UI;
using Halvern.Content;
using Kestrune.Loading;
using Kestrune.UI.View;

namespace Halvern.UI.Lobby.Shop;

/// <summary>
/// One special offer over the lobby: the offer's own layout, loaded by its asset id, with its close button shown.
/// Its purchase button raises <see cref="onClickOffer"/> and its info button <see cref="onInfo"/>. Until the layout
/// arrives (or when it cannot load) the window's own close button closes it.
/// </summary>
public sealed class PopupSpecialOffer : View
{
    public Action? onClickOffer;
    public Action? onInfo;
    public Transform? offerParent;
    public Button? closeButton;

    private ILoadingOperation? loading;
    private SpecialOfferShop.SpecialOffer? offer;

    /// <summary>The offer's card once its layout arrived.</summary>
    public SpecialOfferWidget? Widget { get; private set; }

    public SpecialOfferShop.SpecialOffer? SpecialOffer
    {
        get => offer;
        set => LoadSpecialOffer(value);
    }

    /// <summary>Drops what is shown and loads the layout of <paramref name="shown"/> (nothing for none).</summary>
    public void LoadSpecialOffer(SpecialOfferShop.SpecialOffer? shown)
    {
        Clear();
        offer = shown;
        if (shown is not null)
        {
            loading = ContentInstancier.GetSpecialOffer(shown.assetId, layout => Place(layout, shown));
        }
    }

    /// <summary>Gives up a layout still loading and removes the one shown.</summary>
    public void Clear()
    {
        loading?.Dispose();
        loading = null;
        if (Widget is not null && IsAlive(Widget))
        {
            Destroy(Widget.gameObject);
        }
        Widget = null;
        // Without the offer's own panel the window's close button is the way out.
        closeButton?.gameObject.SetActive(true);
    }

    /// <summary>Shows <paramref name="shown"/> in a layout already at hand instead of loading it.</summary>
    public void ShowOffer(SpecialOfferShop.SpecialOffer shown, GameObject layout)
    {
        ArgumentNullException.ThrowIfNull(shown);
        Clear();
        offer = shown;
        Place(layout, shown);
    }

    protected override void Awake()
    {
        base.Awake();
        closeButton?.onClick.AddListener(Close);
    }

    protected override void OnDestroy()
    {
        loading?.Dispose();
        loading = null;
        base.OnDestroy();
    }

    private void Place(GameObject? layout, SpecialOfferShop.SpecialOffer shown)
    {
        if (layout is null)
        {
            return;
        }
        if (!ReferenceEquals(shown, offer) || !IsAlive(this))
        {
            Destroy(layout);
            return;
        }
        if (SpecialOfferShop.Fill(layout, offerParent ?? transform, shown) is not { } widget)
        {
            Destroy(layout);
            return;
        }
        widget.DisplayClose(true);
        widget.onClose = Close;
        widget.onPurchase = () => onClickOffer?.Invoke();
        widget.onInfo = () => onInfo?.Invoke();
        Widget = widget;
        closeButton?.gameObject.SetActive(false);
    }
}
