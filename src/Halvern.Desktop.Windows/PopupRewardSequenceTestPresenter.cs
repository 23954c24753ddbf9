using Halvern.UI.Chest;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="PopupRewardSequence"/> alone: a rare card, gold, gems, a common and an epic card of the sample data, revealed one by one.</summary>
public sealed class PopupRewardSequenceTestPresenter : FakePresenter<PopupRewardSequence>
{
    protected override void Setup()
    {
        if (view is null)
        {
            return;
        }
        CardsScene.EnsureRenderer(Engine.Hosting.EngineHost.RequireCurrent());
        SampleTexts.EnsureLoaded();
        var items = new List<UIRewardItem>();
        foreach (var rarity in new[] { 1, 0, 2 })
        {
            foreach (var id in ChestSamples.CardsOf(rarity).Take(1))
            {
                items.Add(new UIRewardItem { id = id, amount = 12 - (4 * rarity), possessAmount = 3, nextUpgrade = 10, sprite = UIRewardItem.CardSprite(id) });
            }
        }
        items.Insert(1, new UIRewardItem { id = StaticData.StaticData.GoldId(), amount = 1200 });
        items.Insert(2, new UIRewardItem { id = StaticData.StaticData.GemsId(), amount = 25 });
        view.RewardItems = items.ToArray();
    }
}
