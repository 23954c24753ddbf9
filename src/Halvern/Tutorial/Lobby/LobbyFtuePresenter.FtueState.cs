using Engine.Diagnostics;
using Halvern.FTUE;
using Halvern.Manager;
using Halvern.UI.FTUE;
using Nexor.Stavex;

namespace Halvern.UI.Presenter;

public sealed partial class LobbyFtuePresenter
{
    /// <summary>
    /// A lobby task: logs its start, and completes by marking its achievement; once the player document confirms it,
    /// back to the hub. A confirmation that does not come in time is logged and the task goes back to the hub, which
    /// may ask again, rather than holding the tutorial.
    /// </summary>
    public abstract class FtueState : SVState<LobbyFtuePresenter>
    {
        protected bool hasQuit;
        protected bool completed;
        protected bool isCompleting;
        protected readonly string achievementName;
        private float completingFor;
        private int request;

        protected FtueState(string achievementName)
        {
            this.achievementName = achievementName;
        }

        public string AchievementName => achievementName;

        public bool IsCompleting => isCompleting;

        protected bool isActive => !hasQuit;

        protected LobbyFtuePresenter Context => _context;

        public override void begin()
        {
            BeginTask();
        }

        /// <summary>The start every task shares; tasks whose own begin waits for a dialog call it alone.</summary>
        protected void BeginTask()
        {
            if (achievementName.Length > 0)
            {
                Analytics(achievementName + "_Start");
            }
            base.begin();
            isCompleting = false;
            hasQuit = false;
        }

        public override void update(float deltaTime)
        {
            if (!isCompleting)
            {
                return;
            }
            completingFor += deltaTime;
            if (completingFor >= _context.ConfirmationTimeout)
            {
                Log.Warning($"lobby tutorial: \"{achievementName}\" was not confirmed within {_context.ConfirmationTimeout} s; back to the tasks");
                isCompleting = false;
                request++;
                Quit();
            }
        }

        public override void end()
        {
            base.end();
            if (!hasQuit)
            {
                onQuitting();
            }
        }

        protected virtual void onQuitting() => hasQuit = true;

        protected void Quit() => _machine.changeState<LobbyFtueReasonState>();

        protected void Complete()
        {
            if (achievementName.Length == 0 || completed)
            {
                Quit();
                return;
            }
            if (isCompleting)
            {
                return;
            }
            isCompleting = true;
            completingFor = 0f;
            var mine = ++request;
            Analytics(achievementName + "_Complete");
            FTUEManager.SetAchievementCompleted(achievementName, () =>
            {
                // A confirmation after the task gave up, or after another request, is no longer this task's.
                if (mine != request || !isCompleting)
                {
                    return;
                }
                completed = true;
                isCompleting = false;
                Quit();
            });
        }

        /// <summary>A one-line dialog without speaker; <paramref name="done"/> runs only while the dialog is still this task's.</summary>
        protected DialogPresenter Say(string sentence, Action<DialogPresenter> done)
        {
            DialogPresenter? presenter = null;
            presenter = new DialogPresenter(_context.viewManager, new[] { new FtueDialogs.DialogStep(sentence, string.Empty) });
            presenter.Present(() => done(presenter));
            return presenter;
        }

        /// <summary>The popup of what this task's achievement brings; the task checks in <paramref name="done"/> that it still holds it.</summary>
        protected AchievementRewardPresenter ShowReward(Action<AchievementRewardPresenter> done)
        {
            AchievementRewardPresenter? reward = null;
            reward = new AchievementRewardPresenter(_context.viewManager, achievementName);
            reward.Present(() => done(reward));
            return reward;
        }

        protected static void Analytics(string name) => PluginManager.analyticsEvent?.Invoke(name, Array.Empty<Services.Backend.AnalyticsParameter>());
    }
}
