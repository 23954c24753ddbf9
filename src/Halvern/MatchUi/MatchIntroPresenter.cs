using Engine.Timing;
using Halvern.Content;
using Halvern.Manager;
using Halvern.Match;
using Halvern.UI.Match;
using Halvern.StaticData.Data;
using Halvern.Windows;
using Kestrune.UI.View;
using StaticRegistry = Halvern.StaticData.StaticData;

namespace Halvern.UI.Presenter;

/// <summary>
/// The versus screen during the count-down: both players with their hero pictures and medals, the arena and the
/// league; the intro plays at a speed that makes it end with the count-down.
/// </summary>
public sealed class MatchIntroPresenter : Presenter<MatchIntroWindow>
{
    private readonly MatchGame model;
    private readonly Action onTick;
    private double endTime;
    private AssetMap? heroesMap;

    public MatchIntroPresenter(IViewManager viewManager, MatchGame model, uint ftueProgress)
        : base(viewManager)
    {
        this.model = model ?? throw new ArgumentNullException(nameof(model));
        FtueProgress = ftueProgress;
        shouldStack = false;
        onTick = Tick;
        MatchManager.onTick += onTick;
        if (ContentInstancier.loader is not null)
        {
            AddDependantOperation(ContentInstancier.GetAssetMap("heroes", map => heroesMap = map as AssetMap));
        }
    }

    public uint FtueProgress { get; }

    /// <summary>The unscaled time at which the count-down ends.</summary>
    public double EndTime => endTime;

    /// <summary>Gives the hero pictures without the content instancer (tests and the window shown alone).</summary>
    public void SetHeroesMap(AssetMap? map) => heroesMap = map;

    public void SetDuration(double seconds) => endTime = Time.unscaledTime + seconds;

    /// <summary>The intro's speed for the time left: 5 s of intro in that time, 10 when no time is left (the window limits it to 1 … 10).</summary>
    public static float SpeedFor(double timeLeft) => timeLeft <= 0 ? 10f : (float)(MatchIntroAnimations.IntroLength / timeLeft);

    protected override void Setup()
    {
        foreach (var player in model.GetPlayers())
        {
            var data = player.data;
            data.heroSprite = HeroPicture(data.titanId);
            if (data.isHuman)
            {
                view!.HumanPlayer = data;
            }
            else
            {
                view!.OpponantPlayer = data;
            }
        }
        view!.MapAssetId = Lookup<GMatchMap>(model.Data.mapId)?.sceneAssetId ?? string.Empty;
        view.LeagueNameId = (Lookup<GMatchLeague>(model.Data.leagueId)?.sceneAssetId ?? string.Empty) + "_name";
    }

    protected override void OnViewOpened()
    {
        base.OnViewOpened();
        if (FtueProgress < 2)
        {
            PluginManager.LogAnalytics("FtueShowMatchIntro" + FtueProgress.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        GameCamera.Current?.PlayIntro();
        view!.Speed = SpeedFor(endTime - Time.unscaledTime);
    }

    protected override void OnDisposing()
    {
        MatchManager.onTick -= onTick;
        base.OnDisposing();
    }

    private Engine.Rendering.Sprite? HeroPicture(ulong titanId)
    {
        if (model.FindEntityOverObjectId(titanId)?.data is not { } hero)
        {
            return null;
        }
        ulong card = StaticRegistry.GetCardForMatchObject(hero.staticId);
        var item = card == 0 ? null : Lookup<GItem>(card);
        return item is null ? null : heroesMap?.GetItemConfig(item.assetId)?.picture;
    }

    private static T? Lookup<T>(ulong id)
        where T : EntityComponent
    {
        try
        {
            return StaticRegistry.GetEntityComponent<T>(id);
        }
        catch (Halvern.StaticData.StaticDataException)
        {
            return null;
        }
    }

    // Combat began before the intro left (a late load): the screen must not cover the battle.
    private void Tick()
    {
        if (view is not null && IsPresenting && MatchManager.MatchState != MatchManager.EMatchState.Counter)
        {
            Stop();
        }
    }
}
