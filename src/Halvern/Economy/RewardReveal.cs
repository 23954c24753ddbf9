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
/// Shows what a grant brought, in its fixed order: the loose items in a reveal window, then each chest in its own
/// opening popup (flying from the screen's centre), then each hero card in the new-hero popup. The one reveal both the
/// reward sequence and the purchases use. It owns the popups it opens; disposing it ends them.
/// </summary>
public sealed class RewardReveal : IDisposable
{
    private readonly IViewManager viewManager;
    private readonly ICardManager? cardManager;
    private readonly List<string> heroes = new();
    private Func<bool> ownerPresenting = static () => true;
    private Action? onFinished;
    private RewardChest[] chests = [];
    private UIRewardItem[] items = [];
    private int currentChestIndex = -1;
    private int currentHeroIndex = -1;
    private ChestRewardOpenPresenter? chestPresenter;
    private NewHeroPresenter? heroPresenter;
    private bool running;
    private bool disposed;

    /// <param name="cardManager">The player's cards, for the items' display and the chests; null shows heroes only.</param>
    public RewardReveal(IViewManager viewManager, ICardManager? cardManager)
    {
        this.viewManager = viewManager ?? throw new ArgumentNullException(nameof(viewManager));
        this.cardManager = cardManager;
    }

    /// <summary>The loose items shown as tiles (heroes left out), in the grant's order.</summary>
    public UIRewardItem[] Items => items;

    /// <summary>Asset ids of the grant's hero cards, in order.</summary>
    public IReadOnlyList<string> Heroes => heroes;

    /// <summary>The chest popup on show, or null.</summary>
    public ChestRewardOpenPresenter? ChestPresenter => chestPresenter;

    /// <summary>The hero popup on show, or null.</summary>
    public NewHeroPresenter? HeroPresenter => heroPresenter;

    /// <summary>True from <see cref="Begin"/> until the last popup finished.</summary>
    public bool IsRunning => running;

    /// <summary>The hero cards among <paramref name="items"/>, as asset ids, and the others as tiles, both in order.</summary>
    public static UIRewardItem[] SplitHeroes(UIRewardItem[] items, List<string> heroes)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(heroes);
        var loose = new List<UIRewardItem>(items.Length);
        foreach (var item in items)
        {
            if (StaticData.StaticData.GetEntity(item.id) is { } entity && entity.GetComponent<GCard>() is { rarity: 4 })
            {
                heroes.Add(entity.GetComponent<GItem>()?.assetId ?? string.Empty);
            }
            else
            {
                loose.Add(item);
            }
        }
        return [.. loose];
    }

    /// <summary>
    /// Starts the reveal of <paramref name="result"/>. With a window, its tiles come first and the window is hidden (not
    /// closed) once they are done; without one the chests come at once. <paramref name="ownerPresenting"/> stops the
    /// chain when its owner is no longer presenting; <paramref name="onFinished"/> runs after the last popup.
    /// </summary>
    public void Begin(PopupRewardSequence? window, RewardResult result, Func<bool>? ownerPresenting, Action? onFinished)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(result);
        if (running)
        {
            throw new InvalidOperationException("RewardReveal: a reveal is already running");
        }
        running = true;
        this.ownerPresenting = ownerPresenting ?? (static () => true);
        this.onFinished = onFinished;
        heroes.Clear();
        currentChestIndex = -1;
        currentHeroIndex = -1;
        // Without the player's cards only the heroes can be shown: chests and tiles need the collection.
        chests = cardManager is null ? [] : result.chests ?? [];
        var all = UIRewardItem.FromMetaRewards(result.items ?? [], cardManager?.GetCardsData());
        items = SplitHeroes(all, heroes);
        if (window is null)
        {
            ShowNextChest();
            return;
        }
        window.OnComplete = () =>
        {
            if (!Active)
            {
                return;
            }
            // The window stays open, transparent and letting touches through, behind the popups that follow.
            window.Hide();
            ShowNextChest();
        };
        window.RewardItems = cardManager is null ? [] : items;
    }

    /// <summary>Shows only the hero cards of <paramref name="result"/>, one popup after the other.</summary>
    public void ShowHeroes(RewardResult result, Action? onFinished = null) => Begin(null, new RewardResult { items = result?.items ?? [] }, null, onFinished);

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        running = false;
        chestPresenter?.Dispose();
        chestPresenter = null;
        heroPresenter?.Dispose();
        heroPresenter = null;
    }

    private bool Active => running && !disposed && ownerPresenting();

    private void ShowNextChest()
    {
        if (!Active)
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
        chestPresenter = new ChestRewardOpenPresenter(viewManager, cardManager!, chests[currentChestIndex], centre);
        chestPresenter.Present(ShowNextChest);
        previous?.Dispose();
    }

    private void ShowNextHero()
    {
        if (!Active)
        {
            return;
        }
        currentHeroIndex++;
        if (currentHeroIndex >= heroes.Count)
        {
            running = false;
            onFinished?.Invoke();
            return;
        }
        var previous = heroPresenter;
        heroPresenter = new NewHeroPresenter(viewManager, heroes[currentHeroIndex]);
        heroPresenter.Present(ShowNextHero);
        previous?.Dispose();
    }
}
