using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Kestrune.Audio;
using Kestrune.Localisation;
using Kestrune.UI.View;

namespace Halvern.Windows;

/// <summary>
/// A player's profile: name, level, medals, leagues and seasons, match figures, favourite card and hero, and the deck
/// with a button that copies it into one of the local player's decks. Passive: the presenter fills it.
/// </summary>
public sealed class PopupPlayerProfil : View
{
    /// <summary>How long a message line stays before it fades, in seconds.</summary>
    public const float MessageSeconds = 2.5f;

    public static readonly Color ErrorColor = new(0.80f, 0.22f, 0.20f, 1f);
    public static readonly Color InfoColor = new(0.20f, 0.55f, 0.28f, 1f);

    public Text? playerName;
    public Text? allianceName;
    public Text? playerLevel;
    public Text? medals;
    public Text? heroKills;
    public Text? wins;
    public Text? winStreak;
    public Text? bestSeasonMedals;
    public Text? lastSeasonMedals;
    public Image? currentRank;
    public Image? bestSeasonRank;
    public Image? lastSeasonRank;
    public Image? deckHero;
    public Image? favoriteCard;
    public Image? favoriteHero;
    public LocalizeText? highestRank;
    public GameObject? seasonGroup;
    public GameObject? loading;
    public CanvasGroup? content;
    public ProfilCardWidget[] cards = [];
    public Button? copyButton;
    public Button? closeButton;
    public Text? message;
    public SoundEvent? onDeckFailed;
    public SoundEvent? onDeckCopied;

    private float messageTime = -1f;

    /// <summary>The copy-deck button.</summary>
    public event Action? onCopyDeck;

    /// <summary>Kept for the scene; the presenter decides whether a copy may go.</summary>
    public bool CanCopy { get; set; }

    public int PlayerLevel { set => Write(playerLevel, value); }

    public int Medals { set => Write(medals, value); }

    public int HeroKills { set => Write(heroKills, value); }

    public int Wins { set => Write(wins, value); }

    public int WinStreak { set => Write(winStreak, value); }

    public int BestSeasonMedals { set => Write(bestSeasonMedals, value); }

    public int LastSeasonMedals { set => Write(lastSeasonMedals, value); }

    public string PlayerName { set => Write(playerName, value); }

    public string AllianceName { set => Write(allianceName, value); }

    public Sprite? CurrentRank { set => Picture(currentRank, value); }

    public Sprite? BestSeasonRank { set => Picture(bestSeasonRank, value); }

    public Sprite? LastSeasonRank { set => Picture(lastSeasonRank, value); }

    public Sprite? DeckHero { set => Picture(deckHero, value); }

    public Sprite? FavoriteCard { set => Shown(favoriteCard, value); }

    public Sprite? FavoriteHero
    {
        set
        {
            Shown(favoriteHero, value);
            if (favoriteHero is not null && value is not null)
            {
                // The hero stands on the picture's own pivot, not the frame's centre.
                favoriteHero.rectTransform.pivot = value.pivot;
            }
        }
    }

    /// <summary>The highest league's name follows this id of the "item" table.</summary>
    public string? HighestRankLocId
    {
        set
        {
            if (highestRank is null)
            {
                return;
            }
            if (string.IsNullOrEmpty(value))
            {
                highestRank.gameObject.SetActive(false);
                return;
            }
            highestRank.gameObject.SetActive(true);
            highestRank.SetId("item", value);
        }
    }

    public bool HasPlayedSeason { set => seasonGroup?.SetActive(value); }

    /// <summary>True: the loading indicator, the profile fully transparent; false: the profile.</summary>
    public bool ShowLoading
    {
        set
        {
            loading?.SetActive(value);
            if (content is not null)
            {
                content.alpha = value ? 0f : 1f;
                content.interactable = !value;
                content.blocksRaycasts = !value;
            }
        }
    }

    /// <summary>
    /// The deck tiles: entry 0 (the hero) has none; entry j fills tile j - 1. Tiles past the deck are hidden, and so is
    /// the first one when the deck holds no card besides its hero.
    /// </summary>
    public CardData[] Deck
    {
        set
        {
            var n = value?.Length ?? 0;
            for (var j = 1; j < n && j <= cards.Length; j++)
            {
                cards[j - 1].SetCard(value![j].id, value[j].level);
                cards[j - 1].gameObject.SetActive(true);
            }
            for (var i = Math.Max(0, n - 1); i < cards.Length; i++)
            {
                cards[i].gameObject.SetActive(false);
            }
        }
    }

    /// <summary>The message line (an error in red), with its sound; shown again from the start.</summary>
    public void ShowMessage(string text, bool isError)
    {
        var sound = isError ? onDeckFailed : onDeckCopied;
        if (sound is not null && SoundManager.Instance is { } manager)
        {
            manager.PlayEvent(sound);
        }
        if (message is null)
        {
            return;
        }
        message.text = text;
        message.color = isError ? ErrorColor : InfoColor;
        message.gameObject.SetActive(true);
        messageTime = 0f;
    }

    /// <summary>Whether the message line shows.</summary>
    public bool IsMessageShown => message is not null && message.gameObject.activeSelf;

    protected override void Awake()
    {
        base.Awake();
        copyButton?.onClick.AddListener(() => onCopyDeck?.Invoke());
        closeButton?.onClick.AddListener(Close);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        HideMessage();
    }

    public override void Update()
    {
        base.Update();
        if (messageTime < 0f || message is null)
        {
            return;
        }
        messageTime += Engine.Timing.Time.unscaledDeltaTime;
        var fade = MessageSeconds - messageTime;
        if (fade <= 0f)
        {
            HideMessage();
            return;
        }
        var color = message.color;
        color.a = Math.Min(1f, fade / 0.5f);
        message.color = color;
    }

    private void HideMessage()
    {
        messageTime = -1f;
        message?.gameObject.SetActive(false);
    }

    private static void Write(Text? text, int value) => Write(text, Engine.Text.DisplayNumbers.Grouped(value));

    private static void Write(Text? text, string value)
    {
        if (text is not null)
        {
            text.text = value ?? string.Empty;
        }
    }

    private static void Picture(Image? image, Sprite? sprite)
    {
        if (image is not null)
        {
            image.sprite = sprite;
        }
    }

    private static void Shown(Image? image, Sprite? sprite)
    {
        if (image is null)
        {
            return;
        }
        image.sprite = sprite;
        image.gameObject.SetActive(sprite is not null);
    }

    /// <summary>One deck entry: a card id and its zero-based level.</summary>
    public readonly record struct CardData(ulong id, int level);
}
