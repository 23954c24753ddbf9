using System.Numerics;
using Engine.Platform;
using Halvern.Manager;
using Halvern.Meta;
using Halvern.StaticData;
using Halvern.StaticData.Data;
using Halvern.UI.Chest;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// Reveals a granted result in its fixed order: the loose items one by one and their overview, then each chest in its
/// own opening popup, then each hero card in the new-hero popup; the presenter ends after the last of them.
/// </summary>
public sealed class RewardSequencePresenter : BlurPresenter<PopupRewardSequence>
{
    private readonly RewardChest[] chests;
    private readonly UIRewardItem[] rewardItems;
    private readonly ICardManager cardManager;
    private readonly List<string> heroes = new();
    private int currentChestIndex = -1;
    private int currentHeroIndex = -1;
    private ChestRewardOpenPresenter? chestPresenter;
    private NewHeroPresenter? heroPresenter;

    public RewardSequencePresenter(IViewManager viewManager, ICardManager cardManager, RewardResult result)
        : base(viewManager)
    {
        ArgumentNullException.ThrowIfNull(result);
        this.cardManager = cardManager ?? throw new ArgumentNullException(nameof(cardManager));
        chests = result.chests ?? [];
        rewardItems = UIRewardItem.FromMetaRewards(result.items, cardManager.GetCardsData());
        // The chest window is loaded before the sequence opens, so the first chest follows without a wait.
        AddDependantOperation(viewManager.RequestView<PopupChestOpen>());
    }

    /// <summary>The chest popup on show, or null.</summary>
    public ChestRewardOpenPresenter? ChestPresenter => chestPresenter;

    /// <summary>The hero popup on show, or null.</summary>
    public NewHeroPresenter? HeroPresenter => heroPresenter;

    /// <summary>Asset ids of the result's hero cards, in order.</summary>
    public IReadOnlyList<string> Heroes => heroes;

    protected override void Setup()
    {
        heroes.Clear();
        var loose = new List<UIRewardItem>(rewardItems.Length);
        foreach (var item in rewardItems)
        {
            var entity = StaticData.StaticData.GetEntity(item.id);
            if (entity?.GetComponent<GCard>() is { rarity: 4 })
            {
                heroes.Add(entity.GetComponent<GItem>()?.assetId ?? string.Empty);
            }
            else
            {
                loose.Add(item);
            }
        }
        view!.RewardItems = loose.ToArray();
        view.OnComplete = () =>
        {
            if (!IsPresenting || view is null)
            {
                return;
            }
            // The window stays open, transparent and letting touches through, behind the popups that follow.
            view.Hide();
            ShowNextChest();
        };
    }

    protected override void OnDisposing()
    {
        base.OnDisposing();
        chestPresenter?.Dispose();
        chestPresenter = null;
        heroPresenter?.Dispose();
        heroPresenter = null;
    }

    private void ShowNextChest()
    {
        if (!IsPresenting)
        {
            return;
        }
        currentChestIndex++;
        if (currentChestIndex >= chests.Length)
        {
            ShowNextHero();
            return;
        }
        var previous = chestPresenter;
        var centre = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        chestPresenter = new ChestRewardOpenPresenter(viewManager, cardManager, chests[currentChestIndex], centre);
        chestPresenter.Present(ShowNextChest);
        previous?.Dispose();
    }

    private void ShowNextHero()
    {
        if (!IsPresenting)
        {
            return;
        }
        currentHeroIndex++;
        if (currentHeroIndex >= heroes.Count)
        {
            Stop();
            return;
        }
        var previous = heroPresenter;
        heroPresenter = new NewHeroPresenter(viewManager, heroes[currentHeroIndex]);
        heroPresenter.Present(ShowNextHero);
        previous?.Dispose();
    }
}
