using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Inputs;
using Engine.UI;
using Halvern.StaticData.Data;
using Kestrune.Localisation;
using Kestrune.UI;
using Kestrune.UI.View;

namespace Halvern.UI.Chest;

/// <summary>
/// Reveals a card the player gets for the first time: it moves in from where it appeared inside its rarity's frame,
/// shows its name, and moves back when the popup closes. A tap during the reveal plays it ten times faster; a tap
/// after it closes the popup.
/// </summary>
public class PopupRewardNewCard : View
{
    /// <summary>Card templates per rarity (Common 0 to Legendary 4); a missing one shows no card.</summary>
    public GameObject?[] newWidgets = [];
    public Transform? widgetParent;
    public Text? cardName;

    private NewCardWidget? activeWidget;

    public ulong CardId { get; set; }

    public Vector2 SourcePos { get; set; }

    public NewCardWidget? Widget => activeWidget;

    public bool IsRevealed => CurrentState is RevealedState;

    protected override void Awake()
    {
        base.Awake();
        stateMachine!.addState(new RevealedState());
    }

    protected override BaseViewState GetOpeningState() => new OpeningState();

    protected override BaseViewState GetClosingState() => new ClosingState();

    protected override BaseViewState GetClosedState() => new ClosedState();

    private void SetSpeed(float speed)
    {
        if (animator is not null)
        {
            animator.speed = speed;
        }
    }

    private void Revealed()
    {
        if (activeWidget is not null)
        {
            activeWidget.onCardRevealed -= Revealed;
        }
        stateMachine?.switchState(typeof(RevealedState));
    }

    /// <summary>Loads the card; it ends when the card reports it is revealed, not with its animation.</summary>
    public sealed class OpeningState : View.OpeningState<PopupRewardNewCard>
    {
        public override void begin()
        {
            var window = Context;
            window.SetSpeed(1f);
            base.begin();
            window.Interactable = true;
            var rarity = StaticData.StaticData.GetEntityComponent<GCard>(window.CardId)?.rarity ?? 0;
            var asset = StaticData.StaticData.GetEntityComponent<GItem>(window.CardId)?.assetId ?? string.Empty;
            if (window.cardName is not null)
            {
                window.cardName.text = Localisation.GetLocaleText("item", asset + "_name", "text");
            }
            if (window.activeWidget is not null)
            {
                window.activeWidget.onCardRevealed -= window.Revealed;
                Destroy(window.activeWidget.gameObject);
                window.activeWidget = null;
            }
            var template = rarity >= 0 && rarity < window.newWidgets.Length ? window.newWidgets[rarity] : null;
            if (template is null)
            {
                // Without a picture for the rarity the name alone is the reveal.
                _machine.switchState(typeof(RevealedState));
                return;
            }
            var clone = Instantiate(template, window.widgetParent ?? window.transform);
            clone.SetActive(true);
            var widget = clone.GetComponent<NewCardWidget>();
            if (widget is null)
            {
                Destroy(clone);
                _machine.switchState(typeof(RevealedState));
                return;
            }
            window.activeWidget = widget;
            clone.transform.localScale = Vector3.One;
            widget.SetCard(window.CardId);
            widget.MoveFrom(window.SourcePos);
            widget.onCardRevealed += window.Revealed;
            widget.SetRenderingOrder(window.SortingOrder + 1);
        }

        public override void reason()
        {
        }

        public override void update(float deltaTime, AnimatorStateInfo stateInfo)
        {
            if (Input.GetMouseButtonDown(0))
            {
                back();
            }
        }

        public override void back()
        {
            Context.SetSpeed(10f);
            Context.activeWidget?.SpeedUp();
        }
    }

    /// <summary>The card is in place; a tap or the back key closes the popup.</summary>
    public sealed class RevealedState : OpenedState<PopupRewardNewCard>
    {
        public RevealedState()
            : base("Base Layer.Revelead")
        {
        }

        public override void update(float deltaTime, AnimatorStateInfo stateInfo)
        {
            if (Input.GetMouseButtonDown(0))
            {
                back();
            }
        }
    }

    /// <summary>The card moves back to where it came from.</summary>
    public sealed class ClosingState : View.ClosingState<PopupRewardNewCard>
    {
        public override void begin()
        {
            base.begin();
            Context.activeWidget?.MoveBack();
        }

        public override void end()
        {
            base.end();
            Context.SetSpeed(1f);
        }
    }

    public sealed class ClosedState : View.ClosedState<PopupRewardNewCard>
    {
        public override void begin()
        {
            base.begin();
            Context.SetSpeed(1f);
        }
    }
}
