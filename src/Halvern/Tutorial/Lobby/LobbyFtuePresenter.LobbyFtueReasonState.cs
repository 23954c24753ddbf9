/*
 * Chooses the lobby task to run from a set of flags, and is the state that tasks return to when
 * they quit. Change listeners only mark the flags dirty; update() refreshes them, waits for a
 * suitable window, lets a pending intro go first and otherwise asks LobbyFtueRules.Decide.
 * ChangeTo() then turns the chosen type into a state change.
 */
using Halvern.FTUE;
using Halvern.Manager;
using Halvern.UI.Lobby;
using Nexor.Stavex;

namespace Halvern.UI.Presenter;

public sealed partial class LobbyFtuePresenter
{
    /// <summary>The hub: recomputes what the player could do when something changed, then picks the next task.</summary>
    public sealed class LobbyFtueReasonState : SVState<LobbyFtuePresenter>
    {
        public readonly LobbyFtueFlags flags = new();
        private bool dirty;
        private readonly Action<string, string> onCard;
        private readonly Action onChange;

        public LobbyFtueReasonState()
        {
            onCard = (_, _) => dirty = true;
            onChange = () => dirty = true;
        }

        public override void begin()
        {
            base.begin();
            _context.cardManager.ListenCardChanges(onCard);
            _context.cardManager.ListenDeckChanges(onChange);
            _context.rewardManager.ListenRewardChanges(onChange);
            _context.playerManager.ListenPlayerChanges(onChange);
            // Listeners were off while a task ran, so the flags are recomputed on each return to
            // the hub.
            dirty = true;
        }

        public override void end()
        {
            base.end();
            _context.cardManager.StopListeningCard(onCard);
            _context.cardManager.StopListeningDeck(onChange);
            _context.rewardManager.StopListeningReward(onChange);
            _context.playerManager.StopListeningPlayer(onChange);
        }

        /// <summary>
        /// Leaves hasPresentedLost and hasPointToBattle alone: update() sets those two, and they
        /// must outlast a refresh.
        /// </summary>
        public void RefreshState()
        {
            var c = _context;
            var step = c.ftueStep;
            var ftueDone = FTUEManager.IsFtueCompleted();
            flags.hasLost = !ftueDone && PluginManager.LastMatchResult is { } last && !last.PlayerIsWinner;
            flags.hasPresented = step switch
            {
                0 => c.IsDone("FtueLobbyIntro"),
                1 => c.IsDone("FtueSecondIntro"),
                _ => true,
            };
            // The chest achievement is numbered from 1: at step 0 the name checked is
            // "FtueOpenChest_1".
            flags.hasSlotToOpen = !ftueDone && !c.IsDone("FtueOpenChest_" + (step + 1)) && LobbyFtueRules.HasChestToOpen(c.rewardManager.GetRewards());
            flags.hasCardToUpgrade = step == 0 && !c.IsDone("FtueUpgradeCard") && LobbyFtueRules.HasCardToUpgrade(c.cardManager.GetCardsData());
            flags.hasCardToEquip = !c.IsDone("FtueSelectCard") && LobbyFtueRules.HasCardToEquip(c.cardManager.GetCardsData(), c.cardManager.GetDeckData());
            flags.hasHeroToBuy = !c.IsDone("FtueBuyHero") && IsCard(c.GetHeroCardToBuy());
            flags.hasHeroToEquip = !c.IsDone("FtueEquipHero") && IsCard(c.GetHeroCardToEquip());
            flags.hasCompleteFtue = c.IsDone("FtueComplete");
        }

        public override void update(float deltaTime)
        {
            if (dirty)
            {
                dirty = false;
                RefreshState();
            }
            var active = _context.viewManager.ActiveView;
            // With no active view the name compares as null, so the hub waits then too. The
            // refresh above has already run, and its flags are kept until a suitable window is in
            // front.
            if (active is not LobbyWindow && active?.GetType().Name != "PopupHeroSelection")
            {
                return;
            }
            if (!flags.hasPresented)
            {
                // Holds only until the next refresh, which reads the achievement again; an intro
                // that timed out unconfirmed is therefore offered once more.
                flags.hasPresented = true;
                if (_context.ftueStep == 0)
                {
                    _machine.changeState<LobbyIntro>();
                }
                else if (_context.ftueStep == 1)
                {
                    _machine.changeState<LobbySecondIntro>();
                }
                return;
            }
            var next = LobbyFtueRules.Decide(flags, _context.ftueStep);
            // Marked after Decide() has answered, so the mark affects later choices and not this
            // one.
            if (next == typeof(LobbyDefeat))
            {
                flags.hasPresentedLost = true;
            }
            else if (next == typeof(GoToBattle))
            {
                flags.hasPointToBattle = true;
            }
            // On null the hub stays current and asks again at the next update.
            if (next is not null)
            {
                _context.ChangeTo(next);
            }
        }
    }

    /// <summary>
    /// Change takes its state as a type argument, so each type Decide() may return needs its own
    /// branch; a type without one leaves the hub current. The intros are entered directly from
    /// update().
    /// </summary>
    private void ChangeTo(Type state)
    {
        if (state == typeof(LobbyDefeat)) { Change<LobbyDefeat>(); }
        else if (state == typeof(FtueComplete)) { Change<FtueComplete>(); }
        else if (state == typeof(OpenChest)) { Change<OpenChest>(); }
        else if (state == typeof(UpgradeCard)) { Change<UpgradeCard>(); }
        else if (state == typeof(EquipCard)) { Change<EquipCard>(); }
        else if (state == typeof(BuyHero)) { Change<BuyHero>(); }
        else if (state == typeof(EquipHero)) { Change<EquipHero>(); }
        else if (state == typeof(GoToBattle)) { Change<GoToBattle>(); }
    }
}
