using System.Globalization;
using Halvern.Manager;
using Halvern.Match;
using Kestrune.UI.View;

namespace Halvern.MatchUi;

/// <summary>The head-up display: it follows the ticks, the combat mode, the hand and the towers' health.</summary>
public sealed class MatchPresenter : Presenter<MatchHudWindow>
{
    private readonly MatchGame match;
    private readonly Action onTick;
    private readonly Action onHand;
    private readonly Action<EMatchCombatState> onMode;
    private int shownSeconds = -1;
    private int shownEnergy = -1;

    public MatchPresenter(IViewManager viewManager, MatchGame match)
        : base(viewManager)
    {
        this.match = match ?? throw new ArgumentNullException(nameof(match));
        shouldStack = false;
        onTick = Tick;
        onHand = Hand;
        onMode = Mode;
        MatchManager.onTick += onTick;
        MatchManager.onCardDeckUpdate += onHand;
        MatchManager.onMatchModeChanged += onMode;
    }

    protected override void Setup()
    {
        Mode(MatchManager.MatchMode);
        Hand();
        Tick();
    }

    protected override void OnDisposing()
    {
        MatchManager.onTick -= onTick;
        MatchManager.onCardDeckUpdate -= onHand;
        MatchManager.onMatchModeChanged -= onMode;
        base.OnDisposing();
    }

    private void Mode(EMatchCombatState mode) => view?.SetMode(mode.ToString());

    private void Hand()
    {
        if (view is null)
        {
            return;
        }
        var names = new List<string>(5);
        for (byte slot = 0; slot < 4; slot++)
        {
            names.Add(MatchManager.GetCardData(slot) is { } card ? card.assetId + " " + card.commandPoints.ToString(CultureInfo.InvariantCulture) : "-");
        }
        var next = MatchManager.GetCardData(4);
        view.SetHand(string.Join("  ", names) + "   next: " + (next?.assetId ?? "-"));
    }

    // Texts change only when what they show changes, so a steady tick allocates nothing.
    private void Tick()
    {
        if (view is null)
        {
            return;
        }
        var seconds = (int)Math.Ceiling(MatchManager.MatchTime);
        if (seconds != shownSeconds)
        {
            shownSeconds = seconds;
            view.SetClock((seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture));
            view.SetTowers("You " + Health(match.GetPlayerTowers(), match.GetPlayerTitan()) + "   Foe " + Health(match.GetEnemyTowers(), match.GetEnemyTitan()));
        }
        var energy = (int)Math.Floor(MatchManager.CommandPoints);
        if (energy != shownEnergy)
        {
            shownEnergy = energy;
            view.SetEnergy("Energy " + energy.ToString(CultureInfo.InvariantCulture) + " / 10");
        }
    }

    private static string Health(List<MatchEntity> towers, MatchEntity? hero)
    {
        var parts = towers.Select(t => t.IsDead() ? "0" : (t.attr?.health ?? 0).ToString(CultureInfo.InvariantCulture)).ToList();
        parts.Add("hero " + (hero is null || hero.IsDead() ? "0" : (hero.attr?.health ?? 0).ToString(CultureInfo.InvariantCulture)));
        return string.Join(" | ", parts);
    }
}
