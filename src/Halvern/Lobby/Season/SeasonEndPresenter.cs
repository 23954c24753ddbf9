using System.Numerics;
using Engine.Diagnostics;
using Engine.Platform;
using Halvern.UI.Lobby;
using Halvern.UI.Season;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// The season-end popup of a "SeasonReward" mail: the league the season's highest medals reached, the highest and the
/// reset medal counts; its chest button closes it, and the reward chest then flies from that button.
/// </summary>
public sealed class SeasonEndPresenter : Presenter<PopupSeasonEnd>
{
    private readonly object? mailBody;
    private Vector2 sourcePos;
    private AssetMap? leaguesMap;

    public SeasonEndPresenter(IViewManager viewManager, object? mail)
        : base(viewManager)
    {
        sourcePos = new Vector2(Screen.width / 2f, Screen.height / 2f);
        mailBody = MailRecord.Body(mail);
        MaxMedals = Read("maxmedals");
        Medals = Read("medals");
        AddDependantOperation(Halvern.Content.ContentInstancier.GetAssetMap("leagues", map => leaguesMap = map as AssetMap));
    }

    /// <summary>The highest medals of the ended season (0 when the mail does not say).</summary>
    public long MaxMedals { get; }

    /// <summary>The medals after the reset (0 when the mail does not say).</summary>
    public long Medals { get; }

    public Vector2 GetSourcePos() => sourcePos;

    protected override void Setup()
    {
        view!.Title = Halvern.Windows.WindowParts.Gui("season_end_title").Text;
        var (league, division) = SeasonLeagueEntries.Show(view, leaguesMap, StaticData.StaticData.GetLeagueForMedals((uint)Math.Clamp(MaxMedals, 0, uint.MaxValue)));
        if (league is not null)
        {
            view.ChestLeagueNameId = league.NameLocId;
        }
        if (division is not null)
        {
            view.ChestLeagueDivisionId = division.NameLocId;
        }
        view.HighestMedal = (uint)Math.Clamp(MaxMedals, 0, uint.MaxValue);
        view.ResetMedal = (uint)Math.Clamp(Medals, 0, uint.MaxValue);
        view.onOpenChest = Stop;
    }

    protected override void OnViewOpened()
    {
        base.OnViewOpened();
        sourcePos = view!.GetChestPos();
    }

    private long Read(string key)
    {
        if (MailRecord.TryInt(mailBody, key, out var value))
        {
            return value;
        }
        // A malformed season mail still shows its popup, with the count it lacks read as 0.
        Log.Warning($"season-end mail: \"{key}\" is missing or not an integer; it reads 0");
        return 0;
    }
}
