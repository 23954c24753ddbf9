using Engine.UI;
using Halvern.UI.Lobby;

namespace Halvern.Economy;

/// <summary>
/// The shop page: its gold packs, chest offers and daily cards as buttons, its special offers' lines, and the gold and
/// gems sections it scrolls to. A tap on a slot raises the slot's event; the presenter decides what it buys.
/// </summary>
public sealed class ShopView : BasePage
{
    public Text? offerLines;
    public Text? section;
    public Button[] goldPacks = [];
    public Button[] chestOffers = [];
    public Button[] cardOffers = [];

    /// <summary>A gold pack or chest offer was tapped: its shop entry.</summary>
    public event Action<ulong>? onEntryClicked;

    /// <summary>A daily card was tapped: its offer's guid.</summary>
    public event Action<string>? onCardOfferClicked;

    private readonly Dictionary<Button, ulong> entries = [];
    private readonly Dictionary<Button, string> cards = [];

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

    /// <summary>Shows a gold pack or chest offer slot for <paramref name="entry"/>, or hides it when the entry is 0.</summary>
    public void SetEntry(Button slot, ulong entry, string caption)
    {
        entries[slot] = entry;
        Fill(slot, entry != 0, caption);
    }

    /// <summary>Shows a daily card slot for the offer <paramref name="guid"/>, or hides it when the guid is empty.</summary>
    public void SetCardOffer(Button slot, string guid, string caption)
    {
        cards[slot] = guid;
        Fill(slot, guid.Length > 0, caption);
    }

    /// <summary>The caption a slot shows (tests).</summary>
    public static string Caption(Button slot) => slot.GetComponentInChildren<Text>(true)?.text ?? string.Empty;

    protected override void Awake()
    {
        base.Awake();
        foreach (var slot in goldPacks.Concat(chestOffers))
        {
            slot.onClick.AddListener(() =>
            {
                if (entries.TryGetValue(slot, out var entry) && entry != 0)
                {
                    onEntryClicked?.Invoke(entry);
                }
            });
        }
        foreach (var slot in cardOffers)
        {
            slot.onClick.AddListener(() =>
            {
                if (cards.TryGetValue(slot, out var guid) && guid.Length > 0)
                {
                    onCardOfferClicked?.Invoke(guid);
                }
            });
        }
    }

    private static void Fill(Button slot, bool shown, string caption)
    {
        slot.gameObject.SetActive(shown);
        var label = slot.GetComponentInChildren<Text>(true);
        if (label is not null)
        {
            label.text = caption;
        }
        slot.interactable = shown;
    }

    private void Show(string name)
    {
        Section = name;
        if (section is not null)
        {
            section.text = name == "gold" ? "Gold" : "Gems";
        }
    }
}
