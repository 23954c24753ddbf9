/*
 * Fills one reusable row from either a ranked player or a hall-of-fame winner. Because a widget is
 * bound again and again, each SetPlayerInfo overload sets the colour, texts, level group and
 * picture afresh, so nothing of the previous entry remains. Widget references may be null, and a
 * missing one is skipped. While active, the row also follows language changes, and a tap is passed
 * on through onSelected.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Kestrune.Localisation;
using Kestrune.Pool;

namespace Halvern.UI.Lobby.Leaderbord;

/// <summary>One pooled row of a ranked list: rank, name, level and medals, or a hall-of-fame winner; a tap selects it.</summary>
public sealed class LeaderboardWidget : SimplePoolableObject
{
    /// <summary>The background of the local player's own row.</summary>
    public static readonly Color PlayerRow = new(0.8f, 1f, 0.8f, 1f);

    public Text? playerName;
    public Text? level;
    public Text? medals;
    public Text? guildname;
    public Text? rank;
    public GameObject? levelGroup;
    public Image? backgroundColor;
    public Image? rankImage;
    public Sprite? fameImage;
    public Sprite?[] rankImages = [];
    public Button? button;

    public Action<LeaderboardWidget>? onSelected;

    /// <summary>
    /// One delegate kept for the widget's life, so activating and deactivating add and remove the
    /// same instance without allocating a new one. Awake must set it before the first activation.
    /// </summary>
    private Action? updateLoc;

    /// <summary>The row the widget is seated on.</summary>
    public int Row { get; set; }

    /// <summary>The name shown.</summary>
    public string Name => playerName?.text ?? string.Empty;

    public void SetPlayerInfo(LeaderboardPlayer player, int shownRank)
    {
        SetCommon(player.isPlayer, player.name);
        // Levels are stored from 0 and shown from 1, so a stored 0 reads as 1.
        SetNumber(level, player.level + 1, default);
        SetNumber(medals, player.medals, default);
        SetNumber(rank, shownRank, '.');
        levelGroup?.SetActive(true);
        var index = shownRank - 1;
        // Only ranks with a picture of their own get one: with three pictures, rank 3 uses index
        // 2, and rank 4 gets null, which hides the image.
        SetRankImage(index >= 0 && index < rankImages.Length ? rankImages[index] : null);
    }

    public void SetPlayerInfo(HallOfFameEntry entry, int shownRank)
    {
        _ = shownRank;
        SetCommon(entry.isPlayer, entry.name);
        SetNumber(medals, entry.medals, default);
        // Winners carry no rank number; the fame picture takes its place, and the passed rank is
        // ignored.
        SetText(rank, string.Empty);
        levelGroup?.SetActive(false);
        SetRankImage(fameImage);
    }

    protected override void Awake()
    {
        base.Awake();
        updateLoc = UpdateLoc;
        button?.onClick.AddListener(() => onSelected?.Invoke(this));
    }

    protected override void OnActivate()
    {
        base.OnActivate();
        Localisation.OnLanguageChange += updateLoc;
    }

    protected override void OnDeactivate()
    {
        // Pairs with OnActivate; without it a pooled row would keep reacting while idle and be
        // subscribed twice on its next use.
        Localisation.OnLanguageChange -= updateLoc;
        base.OnDeactivate();
    }

    private void UpdateLoc() => SetText(guildname, Localisation.GetLocaleText("gui", "no_alliance", "text"));

    private void SetCommon(bool isPlayer, string name)
    {
        if (backgroundColor is not null)
        {
            // White is set explicitly too, or a reused row would keep the player's tint.
            backgroundColor.color = isPlayer ? PlayerRow : Color.white;
        }
        SetText(playerName, name ?? string.Empty);
        UpdateLoc();
    }

    private void SetRankImage(Sprite? sprite)
    {
        if (rankImage is not null)
        {
            rankImage.sprite = sprite;
            rankImage.enabled = sprite is not null;
        }
    }

    /// <summary>Shows a number with group separators (and an optional trailing mark) without making a string: rows rebind as they scroll into view.</summary>
    private static void SetNumber(Text? text, long value, char suffix)
    {
        if (text is null)
        {
            return;
        }
        // Room enough for any long: 19 digits, six separators and a sign make 26 characters, and
        // the suffix makes 27.
        Span<char> chars = stackalloc char[32];
        Engine.Text.DisplayNumbers.TryGrouped(value, chars, out int written);
        // The default character, '\0', means no suffix; rank 7 with '.' reads "7.".
        if (suffix != default)
        {
            chars[written++] = suffix;
        }
        text.SetText(chars[..written]);
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.text = value;
        }
    }
}
