/*
 * Gives the hints a shared timing and a cleanup that runs once. begin() clears the quit marks,
 * quit() takes the hint down, and Quit() returns to the root that belongs to ftueStep.
 * QuitWithDelay() cleans up at once and leaves the change of state to update(), while a direct
 * Quit() leaves the cleanup to end().
 */
using Nexor.Stavex;

namespace Halvern.UI.Presenter;

public sealed partial class MatchFtuePresenter
{
    /// <summary>A hint: shown from its begin, taken down by its quit, then back to the root, at once or after a delay.</summary>
    public abstract class FtueState : SVState<MatchFtuePresenter>
    {
        protected bool canQuit;
        protected float quitDelay;
        protected float quitTimer;
        protected bool hasQuit;

        protected MatchFtuePresenter Context => _context;

        public override void begin()
        {
            base.begin();
            canQuit = false;
            quitTimer = 0f;
            hasQuit = false;
        }

        public override void update(float deltaTime)
        {
            if (!canQuit)
            {
                return;
            }
            quitTimer += deltaTime;
            // The test is strict: with a delay of 1 and frames of 0.5 the sum is 1 on the second
            // frame, so the change comes on the third.
            if (quitTimer > quitDelay)
            {
                Quit();
            }
        }

        public override void end()
        {
            base.end();
            if (!hasQuit)
            {
                quit();
            }
        }

        protected void Quit()
        {
            if (_context.ftueStep == 0)
            {
                _machine.changeState<SecondFTUE>();
            }
            else if (_context.ftueStep == 1)
            {
                _machine.changeState<ThirdFTUE>();
            }
        }

        protected void QuitWithDelay(float delay)
        {
            canQuit = true;
            quitDelay = delay;
            if (!hasQuit)
            {
                quit();
            }
        }

        /// <summary>
        /// Overrides must call base.quit(), since this mark keeps end() from cleaning up a second
        /// time.
        /// </summary>
        protected virtual void quit() => hasQuit = true;
    }
}
