using Engine.UI;
using Halvern.Windows;
using Kestrune.UI;

namespace Halvern.UI.Quest;

/// <summary>A card reward: the card's picture and the bar of copies held towards its next upgrade; collecting fills the bar.</summary>
public sealed class CardReward : QuestReward
{
    public LimitedCollector? collector;
    public Image? cardImage;

    private Action? collected;

    public ulong CardId { get; private set; }

    public void SetCardData(ulong cardId, int possessAmount, int nextLevelAmount)
    {
        CardId = cardId;
        if (cardImage is not null)
        {
            cardImage.sprite = CardRenderer.GetCard(cardId);
        }
        if (collector is not null)
        {
            collector.SetLimit(nextLevelAmount);
            collector.SetValue(possessAmount);
            collector.Reset();
        }
    }

    /// <summary>The copies flow into the bar; <paramref name="callback"/> runs once they have arrived.</summary>
    public override void Collect(Action? callback)
    {
        if (collector is null)
        {
            callback?.Invoke();
            return;
        }
        collected = callback;
        collector.Collect(quantity);
    }

    public override void LateUpdate()
    {
        base.LateUpdate();
        if (collected is not null && (collector is null || !collector.IsAnimating))
        {
            var callback = collected;
            collected = null;
            callback();
        }
    }

    protected override void OnDeactivate()
    {
        collected = null;
        base.OnDeactivate();
    }
}
