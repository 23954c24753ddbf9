using Engine.Core;
using Halvern.Content;
using Halvern.Windows;
using Kestrune.Loading;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// Announces a hero card a reward granted. The popup does not wait for the hero's picture: it is put in when it
/// arrives, and an image that never comes leaves the place empty.
/// </summary>
public sealed class NewHeroPresenter : BlurPresenter<PopupNewHero>
{
    private readonly string assetId;
    private readonly ILoadingOperation<GameObject?> cardImageOperation;
    private AssetMap? statsMap;
    private GameObject? image;

    public NewHeroPresenter(IViewManager viewManager, string assetId)
        : base(viewManager)
    {
        this.assetId = assetId ?? string.Empty;
        cardImageOperation = ContentInstancier.GetCardImage(this.assetId, OnCardImageReceived);
        cardImageOperation.Run();
        AddDependantOperation(ContentInstancier.GetAssetMap("stats", map => statsMap = map as AssetMap));
    }

    public string AssetId => assetId;

    protected override void Setup()
    {
        if (image is not null)
        {
            view!.CardImage = image;
        }
        view!.ClassImage = statsMap?.GetItemConfig(assetId + "_class")?.picture;
        view.HeroClass = assetId + "_class";
        view.HeroName = assetId + "_name";
        view.HeroQuote = assetId + "_quote";
    }

    protected override void OnDisposing()
    {
        base.OnDisposing();
        cardImageOperation.DisposeOperation();
    }

    private void OnCardImageReceived(GameObject? received)
    {
        if (received is null)
        {
            return;
        }
        if (IsPresenting && view is not null && EngineObject.IsAlive(view))
        {
            view.CardImage = received;
        }
        image = received;
    }
}
