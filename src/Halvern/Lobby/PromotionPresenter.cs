using Halvern.Content;
using Halvern.Meta;
using Halvern.StaticData.Data;
using Halvern.Windows;
using Kestrune.UI.View;
using static Halvern.Windows.PopupLeagueInfo;
using static Halvern.Windows.PopupLeagueInfo.UILeagueData;

namespace Halvern.UI.Presenter;

/// <summary>
/// The promotion into a new regular league: the league's icon and name, the cards it unlocks from the lowest rarity,
/// and its heroes revealed one by one. The popup opens once the league, hero and class pictures are in.
/// </summary>
public sealed class PromotionPresenter : BlurPresenter<PopupPromotion>
{
    private AssetMap? statsMap;
    private AssetMap? leaguesMap;
    private AssetMap? heroesMap;

    public PromotionPresenter(IViewManager viewManager, MetaPlayerData model)
        : base(viewManager)
    {
        Model = model ?? throw new ArgumentNullException(nameof(model));
        AddDependantOperation(ContentInstancier.GetAssetMap("stats", map => statsMap = map as AssetMap));
        AddDependantOperation(ContentInstancier.GetAssetMap("leagues", map => leaguesMap = map as AssetMap));
        AddDependantOperation(ContentInstancier.GetAssetMap("heroes", map => heroesMap = map as AssetMap));
    }

    public MetaPlayerData Model { get; }

    public UILeagueData GetLeagueData(ulong leagueId) => GetLeagueData(leagueId, leaguesMap, heroesMap, statsMap);

    /// <summary>
    /// What a league shows: its icon and name from the league map, its cards by rarity, and its heroes (rarity above 3)
    /// in the registry's order with their portraits and classes. Missing maps or entries leave the pictures empty.
    /// </summary>
    public static UILeagueData GetLeagueData(ulong leagueId, AssetMap? leagues, AssetMap? heroes, AssetMap? stats)
    {
        var entry = leagues?.GetItemConfig(StaticData.StaticData.GetEntityComponent<GMatchLeague>(leagueId)?.sceneAssetId);
        var cards = new List<UICardData>();
        var heroRows = new List<UIHeroData>();
        foreach (var id in StaticData.StaticData.GetLeagueCards(leagueId))
        {
            var rarity = StaticData.StaticData.GetEntityComponent<GCard>(id)?.rarity ?? 0;
            if (rarity > 3)
            {
                var asset = StaticData.StaticData.GetEntityComponent<GItem>(id)?.assetId ?? string.Empty;
                heroRows.Add(new UIHeroData
                {
                    id = id,
                    assetId = asset,
                    portrait = heroes?.GetItemConfig(asset)?.picture,
                    classSprite = stats?.GetItemConfig(asset + "_class")?.picture,
                    classLocId = asset + "_class",
                });
            }
            else
            {
                cards.Add(new UICardData { id = id, sprite = CardRenderer.GetCard(id), rarity = rarity });
            }
        }
        return new UILeagueData
        {
            id = leagueId,
            isSeason = StaticData.StaticData.GetEntityComponent<GMatchSeasonLeague>(leagueId) is not null,
            isTutorial = StaticData.StaticData.IsTutorialLeague(leagueId),
            leagueIcon = entry?.picture,
            leagueLocId = entry?.NameLocId ?? string.Empty,
            medals = StaticData.StaticData.GetMedalForLeague(leagueId),
            cards = [.. cards.OrderBy(c => c.rarity)],
            heroes = [.. heroRows],
        };
    }

    protected override void Setup() => view!.LeagueData = GetLeagueData(Model.leagueId);
}
