using Engine.UI;
using Halvern.UI.Lobby;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

public sealed partial class LobbyFtuePresenter
{
    /// <summary>
    /// A hero task on the deck page, with the battle button off meanwhile: the deck page's hero button, then the hero in
    /// the hero selection, then the card popup's button that does the task.
    /// </summary>
    public abstract class HeroTask : DeckState
    {
        protected HeroTask(string achievementName)
            : base(achievementName)
        {
        }

        /// <summary>The hero the task leads to; no card when there is none.</summary>
        protected abstract ulong Hero { get; }

        /// <summary>The button of the hero's card popup that does the task, when it is shown.</summary>
        protected abstract Button? TaskButton(PopupCardInfo info);

        public override void begin()
        {
            base.begin();
            Context.lobbyWindow?.EnableBattleButton(false);
        }

        protected override void OnCardStateEnter() => PointAtHeroSelection();

        protected override void OnOtherView(IView? window)
        {
            base.OnOtherView(window);
            switch (window)
            {
                case PopupHeroSelection selection when IsCard(Hero):
                    Context.Highlight(selection.GetWidgetById(Hero)?.gameObject);
                    break;
                case PopupCardInfo info when TaskButton(info) is { } button:
                    Context.Highlight(button.gameObject);
                    break;
            }
        }

        public override void end()
        {
            base.end();
            Context.lobbyWindow?.EnableBattleButton(true);
        }
    }
}
