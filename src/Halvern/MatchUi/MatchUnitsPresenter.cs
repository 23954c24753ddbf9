/*
 * Turns match events into calls on the units overlay view. Opening the view caches both titans and
 * side tower ids, shows the entities already in the match, then subscribes to the match and to
 * MatchManager's static events; disposing unsubscribes. OnEntityAdded picks the kind of bar from
 * those cached values, and ShowUnits replays the whole registry through it or through
 * OnEntityRemoved when the scene's visibility changes. The handlers do nothing while the presenter
 * isn't presenting, so late events are dropped.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Halvern.Manager;
using Halvern.Match;
using Halvern.UI.Match;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// Follows the match registry and the damage reports and drives the overlay: a bar per unit, tower and hero,
/// damage numbers (white on the opponent's, red on the own) and the alerts where area damage lands.
/// </summary>
public sealed class MatchUnitsPresenter : Presenter<MatchUnitsView>
{
    /// <summary>
    /// An entity whose data carries this static id is skipped by OnEntityAdded and gets no bar of
    /// any kind.
    /// </summary>
    public const ulong NoBar = 1130;

    private readonly MatchGame match;
    private Camera? gameCamera;
    private ulong sideTowerId;
    private ulong enemySideTowerId;
    private MatchEntity? playerTitan;
    private MatchEntity? enemyTitan;
    /// <summary>
    /// True while the handlers are subscribed; keeps subscribing and unsubscribing paired.
    /// </summary>
    private bool listening;
    /// <summary>
    /// The delegates are created once in the constructor, so the same instances are added and later
    /// removed.
    /// </summary>
    private readonly Action<bool> showUnits;
    private readonly Action<MatchEntity> onAdded;
    private readonly Action<MatchEntity> onRemoved;
    private readonly Action<Vector3, float> onAreaDamage;
    private readonly Action<uint, MatchEntity> onDamage;

    public MatchUnitsPresenter(IViewManager viewManager, MatchGame match, PlayerPrefsManager? prefsManager)
        : base(viewManager)
    {
        this.match = match ?? throw new ArgumentNullException(nameof(match));
        Prefs = prefsManager;
        shouldStack = false;
        showUnits = ShowUnits;
        onAdded = OnEntityAdded;
        onRemoved = OnEntityRemoved;
        onAreaDamage = OnAreaDamage;
        onDamage = OnUnitDamage;
    }

    public PlayerPrefsManager? Prefs { get; }

    /// <summary>Whether damage numbers show; the player's preference when there is one.</summary>
    public bool ShowDamage => Prefs?.ShowDamage ?? true;

    /// <summary>
    /// May find no camera yet; OnUnitDamage looks again when it needs one.
    /// </summary>
    protected override void Setup() => gameCamera = BattlefieldCamera.Find();

    protected override void OnViewOpened()
    {
        base.OnViewOpened();
        playerTitan = match.GetPlayerTitan();
        enemyTitan = match.GetEnemyTitan();
        // These ids and the titans must be set before ShowUnits below, since OnEntityAdded sorts
        // entities by them. A titan that is missing or has no data counts as level 0.
        sideTowerId = Halvern.StaticData.StaticData.SideTower((int)(playerTitan?.data?.level ?? 0));
        enemySideTowerId = Halvern.StaticData.StaticData.SideTower((int)(enemyTitan?.data?.level ?? 0));
        ShowUnits(match.sceneIsVisible);
        // Without this guard, a second opening would subscribe again and each hit would show its
        // number twice.
        if (!listening)
        {
            listening = true;
            match.onVisibilityChanged += showUnits;
            match.onEntityAdded += onAdded;
            match.onEntityRemoved += onRemoved;
            MatchManager.onAreaDamage += onAreaDamage;
            MatchManager.onDamage += onDamage;
        }
        view!.SortingOrder = 1;
    }

    protected override void OnDisposing()
    {
        if (listening)
        {
            listening = false;
            match.onVisibilityChanged -= showUnits;
            match.onEntityAdded -= onAdded;
            match.onEntityRemoved -= onRemoved;
            // MatchManager's events are static, so a handler left on them would keep this
            // presenter alive and called after its disposal.
            MatchManager.onAreaDamage -= onAreaDamage;
            MatchManager.onDamage -= onDamage;
        }
        base.OnDisposing();
    }

    /// <summary>
    /// Showing depends on match.sceneIsVisible already being true, because OnEntityAdded checks it
    /// again for each entity.
    /// </summary>
    public void ShowUnits(bool visible)
    {
        if (!IsPresenting)
        {
            return;
        }
        foreach (var entity in match.Entities)
        {
            if (visible)
            {
                OnEntityAdded(entity);
            }
            else
            {
                OnEntityRemoved(entity);
            }
        }
    }

    public void OnEntityAdded(MatchEntity entity)
    {
        // An entity added while the scene is hidden is dropped here and picked up later, when
        // ShowUnits(true) walks the registry.
        if (!IsPresenting || view is null || !match.sceneIsVisible || entity.data is not { } data || data.staticId == NoBar)
        {
            return;
        }
        // Towers are recognised by static id. Both ids are checked for each entity because the
        // sides' titans can differ in level and so give different tower ids.
        if (data.staticId == sideTowerId || data.staticId == enemySideTowerId)
        {
            // A hero matches either as the titan cached at opening or by its object id against a
            // player's titanId, which also covers a titan that was not there at opening. A missing
            // player yields null, which equals no id.
            view.ShowTower(entity);
        }
        else if (ReferenceEquals(entity, playerTitan) || ReferenceEquals(entity, enemyTitan)
            || data.objectId == match.GetHumanPlayer()?.data.titanId || data.objectId == match.GetEnemyPlayer()?.data.titanId)
        {
            view.ShowHero(entity);
        }
        else
        {
            view.ShowUnit(entity);
        }
    }

    public void OnEntityRemoved(MatchEntity entity)
    {
        // Visibility is not checked here, since ShowUnits(false) relies on this to clear bars once
        // the scene is hidden.
        if (IsPresenting && view is not null)
        {
            view.RemoveUnit(entity);
        }
    }

    private void OnAreaDamage(Vector3 point, float radius)
    {
        if (IsPresenting)
        {
            view?.ShowAreaDamage(point, radius);
        }
    }

    public void OnUnitDamage(uint damage, MatchEntity entity)
    {
        if (!IsPresenting || view is null || !ShowDamage)
        {
            return;
        }
        gameCamera ??= BattlefieldCamera.Find();
        if (gameCamera is null)
        {
            return;
        }
        // Offset by 1.2 units along the camera's own up axis rather than the world's, so the
        // number sits above the entity on screen whatever the camera's tilt.
        var screen = gameCamera.WorldToScreenPoint(entity.worldPos + gameCamera.transform.up * 1.2f);
        // An entity without a player counts as not an enemy, so its damage shows red.
        var enemy = entity.player?.IsEnemy() ?? false;
        view.ShowDamage(damage, new Vector2(screen.X, screen.Y), enemy ? Color.white : Color.red);
    }
}
