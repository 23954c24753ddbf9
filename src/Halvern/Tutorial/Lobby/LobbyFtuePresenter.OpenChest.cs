/*
 * Guides the player to a reward chest by reacting to view changes. The pager sees each view first,
 * and a page it reports leads to OnPageSelected, which highlights the chest's slot or a bottom bar
 * button. The information popup is only remembered here; update moves the highlight to its action
 * button once the popup is interactable. The opening popup sets chestOpen, and the view change
 * after that completes the task.
 */
using Halvern.Manager;
using Halvern.UI.Chest;
using Halvern.UI.Lobby;
using Halvern.UI.Lobby.Main;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

public sealed partial class LobbyFtuePresenter
{
    /// <summary>Leads to a chest of the reward slots and through its information popup; done once the chest opens.</summary>
    public sealed class OpenChest : FtueState
    {
        private bool chestOpen;
        private PopupChestInfo? popupChestInfo;
        private readonly Action<IView?> onViewChange;
        private readonly LobbyPager pager;

        public OpenChest(string achievement)
            : base(achievement)
        {
            onViewChange = OnViewChange;
            pager = new LobbyPager(OnPageSelected);
        }

        public override void begin()
        {
            base.begin();
            chestOpen = false;
            Context.viewManager.ListenViewChanges(onViewChange);
            // The current view is fed in by hand, so the task starts from wherever the player
            // already is without waiting for a change.
            OnViewChange(Context.viewManager.ActiveView);
        }

        private void OnViewChange(IView? window)
        {
            // An earlier change set the flag, so this one means the opening popup has given way to
            // something else; whatever the new view is, the task is done.
            if (chestOpen)
            {
                Complete();
                return;
            }
            if (pager.Follow(Context, window))
            {
                return;
            }
            if (window is PopupChestInfo info)
            {
                popupChestInfo = info;
            }
            else if (window is PopupChestOpen)
            {
                chestOpen = true;
                Context.StopHighlight();
            }
        }

        private void OnPageSelected(HorizontalScrollSnap.IPage page)
        {
            var slot = LobbyFtueRules.GetSlotToOpen(Context.rewardManager.GetRewards(), PluginManager.ServerTime);
            // With no chest left to open the task quits, unless the opening has already begun;
            // then it stays until the next view change completes it.
            if (slot < 0)
            {
                if (!chestOpen)
                {
                    Quit();
                }
                return;
            }
            Context.Highlight(page is BattleView battle ? battle.GetSlot(slot)?.gameObject : Context.bottomBar?.GetButton(2));
        }

        public override void update(float deltaTime)
        {
            base.update(deltaTime);
            // The popup is held until it is interactable and then handled once: the field is
            // cleared below even when no button is active.
            if (popupChestInfo is not { } info || !info.Interactable)
            {
                return;
            }
            // The finger goes to the chest's own action (open, unlock, open now), never to the info or close buttons.
            foreach (var button in new[] { info.openBtn, info.openImmediateBtn, info.unlockBtn, info.openNowBtn, info.buyBtn })
            {
                if (button is not null && button.gameObject.activeInHierarchy)
                {
                    Context.Highlight(button.gameObject);
                    break;
                }
            }
            popupChestInfo = null;
        }

        protected override void onQuitting()
        {
            base.onQuitting();
            pager.Stop();
            Context.viewManager.StopListeningViewChanges(onViewChange);
            popupChestInfo = null;
            Context.StopHighlight();
        }
    }
}
