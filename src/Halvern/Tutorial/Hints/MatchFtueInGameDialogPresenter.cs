/*
 * Turns match events into speech bubbles placed at the enemy hero's position on the screen. Setup
 * subscribes to the hide event and copies both sides' towers into lists, which OnEntityKilled then
 * shrinks as towers fall. Text ids are put together from the match number and the count of towers
 * left, so the localisation table must hold an id for each combination.
 */
using Halvern.Manager;
using System.Globalization;
using Halvern.Match;
using Halvern.UI.Match;
using Kestrune.Localisation;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>The opponent's bubbles in the tutorial matches: a greeting at combat, a remark whenever a side tower falls.</summary>
public sealed class MatchFtueInGameDialogPresenter : Presenter<MatchChatWindow>
{
    private readonly MatchGame match;
    private readonly uint ftueStep;
    private readonly List<MatchEntity> enemyTowers = new();
    private readonly List<MatchEntity> playerTowers = new();
    private readonly Action<MatchEntity> onEntityKilled;

    public MatchFtueInGameDialogPresenter(IViewManager viewManager, MatchGame match, uint step)
        : base(viewManager)
    {
        this.match = match ?? throw new ArgumentNullException(nameof(match));
        // Text ids count matches from 1: step 0 gives "ftuematch1intro_colonel".
        ftueStep = step + 1;
        shouldStack = false;
        onEntityKilled = OnEntityKilled;
    }

    /// <summary>The bubbles said so far, as text ids (tests).</summary>
    public List<string> Said { get; } = new();

    protected override void Setup()
    {
        MatchManager.onHideEntity += onEntityKilled;
        enemyTowers.Clear();
        enemyTowers.AddRange(match.GetEnemyTowers());
        playerTowers.Clear();
        playerTowers.AddRange(match.GetPlayerTowers());
    }

    protected override void OnViewOpened()
    {
        base.OnViewOpened();
        if (match.GetEnemyTitan() is not null)
        {
            Show(string.Format(CultureInfo.InvariantCulture, "ftuematch{0}intro_colonel", ftueStep));
        }
    }

    protected override void OnDisposing()
    {
        base.OnDisposing();
        // The event is static, so a handler left on it would keep this presenter alive and called
        // after its match.
        MatchManager.onHideEntity -= onEntityKilled;
    }

    private void OnEntityKilled(MatchEntity entity)
    {
        if (!IsPresenting)
        {
            return;
        }
        if (enemyTowers.Contains(entity))
        {
            // The count is taken before the removal: from a list of two, the first fall says
            // "tower_win2" and the second "tower_win1". Removing the tower also keeps a repeated
            // event for it silent.
            Show(string.Format(CultureInfo.InvariantCulture, "ftuematch{0}tower_win{1}", ftueStep, enemyTowers.Count));
            enemyTowers.Remove(entity);
        }
        else if (playerTowers.Contains(entity))
        {
            Show(string.Format(CultureInfo.InvariantCulture, "ftuematch{0}tower_lose{1}", ftueStep, playerTowers.Count));
            playerTowers.Remove(entity);
        }
    }

    private void Show(string id)
    {
        // Without a view, an enemy hero or a camera there is no place for a bubble, so nothing is
        // shown or added to Said.
        if (view is null || match.GetEnemyTitan() is not { } hero || GameCamera.Current?.Camera is not { } camera)
        {
            return;
        }
        Said.Add(id);
        var p = camera.WorldToScreenPoint(hero.worldPos);
        view.ShowMessage(false, Localisation.GetLocaleText("gui", id, "text"), new System.Numerics.Vector2(p.X, p.Y));
    }
}
