/*
 * Decides which hint the first online match needs next. The machine keeps this one instance as its
 * root, so its marks and timers outlast the hints it changes to, and begin() resets none of them.
 * update() runs only in combat and tests in a fixed order: energy tip, low health, full energy,
 * idle hero. It returns after a change of state, so a frame starts one hint at most.
 */
using Halvern.Manager;
using System.Numerics;
using Nexor.Stavex;

namespace Halvern.UI.Presenter;

public sealed partial class MatchFtuePresenter
{
    /// <summary>The first online match's root: the energy tip first, then heal, full-hand and idle-hero hints as they arise.</summary>
    public sealed class SecondFTUE : SVState<MatchFtuePresenter>
    {
        public const float FullEnergy = 9.5f;

        private float cardFullTimer;
        private bool hasMoved;
        private float notMovedTimer;
        private Vector3 initHeroPos;
        private bool hasPlayCard;
        /// <summary>
        /// The first energy reading is compared with this start value.
        /// </summary>
        private float lastCommandPts = 5f;
        private bool hasShowHint;
        private readonly Action<Vector3> onMoved;

        public SecondFTUE()
        {
            onMoved = p =>
            {
                if (p != initHeroPos)
                {
                    hasMoved = true;
                }
            };
        }

        public bool HasPlayCard => hasPlayCard;

        public override void onInitialized()
        {
            base.onInitialized();
            // The reference for having moved, so playerTitan must be set before the machine is
            // built.
            initHeroPos = _context.playerTitan?.worldPos ?? Vector3.Zero;
        }

        public override void begin()
        {
            base.begin();
            if (_context.playerTitan is { } hero)
            {
                hero.onEntityMoved += onMoved;
            }
        }

        public override void end()
        {
            base.end();
            if (_context.playerTitan is { } hero)
            {
                hero.onEntityMoved -= onMoved;
            }
        }

        public override void update(float deltaTime)
        {
            if (MatchManager.MatchState != MatchManager.EMatchState.Combat)
            {
                return;
            }
            if (!hasShowHint)
            {
                hasShowHint = true;
                _machine.changeState<HintEnergy>();
                return;
            }
            // A missing hero counts as full health and does not lead here.
            if (HealthOf(_context.playerTitan) < 0.4f)
            {
                _machine.changeState<HeroHeal>();
                return;
            }
            var energy = MatchManager.CommandPoints;
            if (energy > FullEnergy)
            {
                cardFullTimer += deltaTime;
                // Until a card is known to be played, energy above FullEnergy brings the hint at
                // once; after that it must stay above it for more than 10 seconds.
                if (cardFullTimer > 10f || !hasPlayCard)
                {
                    hasPlayCard = true;
                    cardFullTimer = 0f;
                    _machine.changeState<PlayCard>();
                    return;
                }
            }
            else
            {
                cardFullTimer = 0f;
                if (!hasPlayCard)
                {
                    // A fall in energy is taken as a card played: readings of 6, 7 and 4 set the
                    // mark at 4, as 4 is below 7.
                    hasPlayCard = energy < lastCommandPts;
                    lastCommandPts = energy;
                }
            }
            // Moves reported while a hint was current never reached this state's listener: the hero's place says it too.
            if (!hasMoved && _context.playerTitan is { } hero && hero.worldPos != initHeroPos)
            {
                hasMoved = true;
            }
            if (!hasMoved)
            {
                // Time counts only in frames that get this far, so it stands still while a hint is
                // current.
                notMovedTimer += deltaTime;
                if (notMovedTimer > 20f)
                {
                    _machine.changeState<HeroSupport>();
                }
            }
        }
    }
}
