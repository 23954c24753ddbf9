/*
 * Gives the season popups their shared league name, pictures and countdown. The static methods
 * build the parts and store them in the fields; presenters then set the properties, and Update
 * redraws the countdown each time the whole second changes. A part that was not built is skipped,
 * so a popup without a division picture ignores DivisionIcon.
 */
using System.Globalization;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Halvern.Manager;
using Halvern.UI.Lobby;
using Kestrune.Localisation;

namespace Halvern.UI.Season;

/// <summary>The family of season popups: a league name and picture, and a countdown to the season's end.</summary>
public class PopupSeason : InfoPopup
{
    public Text? time;
    public Image? leagueIcon;
    public Image? divisionIcon;
    public Text? leagueName;
    public bool fitLeagueIcon;
    public bool fitDivisionIcon;

    private DateTime seasonEnd;
    /// <summary>
    /// The second last drawn; -1 matches no remaining time, as that is never below 0, and so forces
    /// a redraw.
    /// </summary>
    private int lastSecond = -1;

    public DateTime SeasonEnd
    {
        get => seasonEnd;
        set
        {
            seasonEnd = value;
            // Makes the next Update draw the new end even if the remaining second happens to be
            // the same.
            lastSecond = -1;
        }
    }

    public Sprite? LeagueIcon
    {
        set
        {
            Show(leagueIcon, value, fitLeagueIcon);
        }
    }

    public Sprite? DivisionIcon
    {
        set
        {
            Show(divisionIcon, value, fitDivisionIcon);
        }
    }

    public string LeagueNameId
    {
        set
        {
            if (leagueName is not null)
            {
                leagueName.text = Localisation.GetLocaleText("item", value, "text");
            }
        }
    }

    public override void Update()
    {
        base.Update();
        // Without an end date the text is left as it is.
        if (time is null || seasonEnd == default)
        {
            return;
        }
        var left = seasonEnd - PluginManager.ServerTime;
        if (left < TimeSpan.Zero)
        {
            // Once the season is over the countdown rests at 0d 00:00:00 and does not go negative.
            left = TimeSpan.Zero;
        }
        var second = (int)left.TotalSeconds;
        if (second != lastSecond)
        {
            lastSecond = second;
            // Days are the whole total and the rest is the remainder: 90061 seconds reads "1d
            // 01:01:01".
            time.text = string.Create(CultureInfo.InvariantCulture, $"{(int)left.TotalDays}d {left.Hours:D2}:{left.Minutes:D2}:{left.Seconds:D2}");
        }
    }

    private static void Show(Image? image, Sprite? picture, bool fit)
    {
        if (image is null)
        {
            return;
        }
        // A null picture clears the sprite but leaves the colour alone.
        image.sprite = picture;
        if (picture is not null)
        {
            // The placeholder's tint is for the missing picture only.
            image.color = Color.white;
            if (fit)
            {
                Windows.GraphicSettings.FitToPicture(image, picture);
            }
        }
    }

    /// <summary>Adds the league line, picture and countdown to a plain popup's panel.</summary>
    public static void AddParts(PopupSeason popup)
    {
        // Needs a popup whose closeButton and imageParent are already set.
        var panel = popup.closeButton!.transform.parent!;
        popup.leagueName = Windows.WindowParts.Label(panel, "LeagueName", string.Empty, 44, Windows.WindowParts.Ink, 0.05f, 0.5f, 0.95f, 0.58f);
        popup.time = Windows.WindowParts.Label(panel, "Countdown", string.Empty, 38, Windows.WindowParts.Ink, 0.05f, 0.18f, 0.95f, 0.25f);
        popup.leagueIcon = Windows.WindowParts.Panel(popup.imageParent!, "League", new Color(0.6f, 0.4f, 0.8f, 1f), 0.1f, 0.05f, 0.9f, 0.95f);
        // The picture takes no pointer input, so it cannot catch taps meant for something else.
        popup.leagueIcon.raycastTarget = false;
    }

    /// <summary>Adds the division's picture beside the league's.</summary>
    public static void AddDivision(PopupSeason popup)
    {
        // Partly overlaps the league's picture, which spans 0.1 to 0.9 of the same parent.
        popup.divisionIcon = Windows.WindowParts.Panel(popup.imageParent!, "Division", new Color(0.6f, 0.6f, 0.8f, 1f), 0.68f, 0.0f, 0.98f, 0.3f);
        popup.divisionIcon.raycastTarget = false;
    }
}
