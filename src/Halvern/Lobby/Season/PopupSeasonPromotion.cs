using Engine.UI;
using Kestrune.Localisation;

namespace Halvern.UI.Season;

/// <summary>The popup of a promotion into a season league, with its division.</summary>
public sealed class PopupSeasonPromotion : PopupSeason
{
    public Text? divisionName;

    public string DivisionNameId
    {
        set
        {
            if (divisionName is not null)
            {
                divisionName.text = Localisation.GetLocaleText("item", value, "text");
            }
        }
    }
}
