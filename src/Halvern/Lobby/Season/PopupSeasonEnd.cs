/*
 * Shows the result of an ended season and offers its chest. The setters format medal counts or
 * look up localised names and write them through Set, which skips a label that is missing. The
 * inherited close button also raises onOpenChest.
 */
using System.Numerics;
using Engine.UI;
using Kestrune.Localisation;
using Kestrune.UI;

namespace Halvern.UI.Season;

/// <summary>The season-end popup: the league reached, the highest and the reset medals, and the chest button that closes it.</summary>
public sealed class PopupSeasonEnd : PopupSeason
{
    public Text? medalCount;
    public Text? resetMedalCount;
    public Text? chestLeagueName;
    public Text? chestDivisionName;

    public Action? onOpenChest;

    public uint HighestMedal
    {
        set => Set(medalCount, Medals(value));
    }

    public uint ResetMedal
    {
        set => Set(resetMedalCount, Medals(value));
    }

    /// <summary>
    /// The formatter takes an int, so larger counts are capped before the cast: 3000000000 becomes
    /// 2147483647 and does not turn negative.
    /// </summary>
    private static string Medals(uint value) =>
        Halvern.Windows.UIConfiguration.FormatResource((int)Math.Min(value, int.MaxValue), Halvern.Windows.UIConfiguration.ResourceMedals);

    public string ChestLeagueNameId
    {
        set => Set(chestLeagueName, Localisation.GetLocaleText("item", value, "text"));
    }

    public string ChestLeagueDivisionId
    {
        set => Set(chestDivisionName, Localisation.GetLocaleText("item", value, "text"));
    }

    /// <summary>
    /// The button's place on the screen, or zero without a button; the season-end presenter reads
    /// it once the view has opened.
    /// </summary>
    public Vector2 GetChestPos() => closeButton is null ? Vector2.Zero : Utilities.GetScreenPostion(closeButton.transform);

    protected override void Awake()
    {
        base.Awake();
        // The callback is looked up at the click, so it may be assigned after Awake.
        closeButton?.onClick.AddListener(() => onOpenChest?.Invoke());
    }

    private static void Set(Text? text, string value)
    {
        if (text is not null)
        {
            text.text = value;
        }
    }
}
