using System.Numerics;
using Halvern.UI.Chest;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="PopupRewardNewCard"/> alone: an epic card of the sample data moving in from the lower left.</summary>
public sealed class PopupRewardNewCardTestPresenter : FakePresenter<PopupRewardNewCard>
{
    protected override void Setup()
    {
        if (view is null)
        {
            return;
        }
        CardsScene.EnsureRenderer(Engine.Hosting.EngineHost.RequireCurrent());
        view.CardId = ChestSamples.CardsOf(2).DefaultIfEmpty(709ul).First();
        view.SourcePos = new Vector2(200f, 300f);
    }
}
