using System.Text;
using Halvern.Meta;
using Halvern.StaticData.Data;
using Halvern.UI.Lobby;
using Kestrune.Localisation;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>The promotion into a new league: its name and the heroes and cards it unlocks, heroes first, cards by rarity.</summary>
public sealed class PromotionPresenter : NoticePresenter
{
    public PromotionPresenter(IViewManager viewManager, MetaPlayerData model)
        : base(viewManager, string.Empty, string.Empty)
    {
        ArgumentNullException.ThrowIfNull(model);
        Model = model;
        TitleText = BattlePresenter.LeagueName(model.leagueId);
        Text = Unlocks(model.leagueId);
    }

    public MetaPlayerData Model { get; }

    /// <summary>The names of what a league unlocks: its heroes in the registry's order, then its cards from the lowest rarity.</summary>
    public static string Unlocks(ulong leagueId)
    {
        var heroes = new List<string>();
        var cards = new List<(int Rarity, string Name)>();
        foreach (var id in StaticData.StaticData.GetLeagueCards(leagueId))
        {
            if (StaticData.StaticData.GetEntityComponent<GCard>(id) is not { } card)
            {
                continue;
            }
            var name = NameOf(id);
            if ((int)card.rarity > 3)
            {
                heroes.Add(name);
            }
            else
            {
                cards.Add(((int)card.rarity, name));
            }
        }
        var text = new StringBuilder();
        foreach (var hero in heroes)
        {
            text.Append(hero).Append('\n');
        }
        foreach (var (_, name) in cards.OrderBy(c => c.Rarity))
        {
            text.Append(name).Append('\n');
        }
        return text.ToString().TrimEnd('\n');
    }

    private static string NameOf(ulong id)
    {
        var item = StaticData.StaticData.GetEntityComponent<GItem>(id);
        if (item is null)
        {
            return id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        var key = item.assetId + "_name";
        var text = Localisation.GetLocaleText("item", key, "text");
        return text == key ? item.assetId : text;
    }
}
