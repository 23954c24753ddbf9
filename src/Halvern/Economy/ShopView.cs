using Engine.UI;
using Halvern.UI.Lobby;

namespace Halvern.Economy;

/// <summary>The shop page as far as the lobby needs it: its offers' lines and the gold and gems sections it scrolls to.</summary>
public sealed class ShopView : BasePage
{
    public Text? offerLines;
    public Text? section;

    public string OffersText
    {
        set
        {
            if (offerLines is not null)
            {
                offerLines.text = value;
            }
        }
    }

    /// <summary>The section last scrolled to (tests).</summary>
    public string Section { get; private set; } = string.Empty;

    public void ScrollToGold() => Show("gold");

    public void ScrollToGems() => Show("gems");

    private void Show(string name)
    {
        Section = name;
        if (section is not null)
        {
            section.text = name == "gold" ? "Gold" : "Gems";
        }
    }
}
