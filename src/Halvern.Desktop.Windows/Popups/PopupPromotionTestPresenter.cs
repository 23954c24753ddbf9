using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="PopupPromotion"/> alone: the first league of the game data that unlocks heroes, with its cards.</summary>
public sealed class PopupPromotionTestPresenter(SampleData data) : FakePresenter<PopupPromotion>
{
    private readonly SampleData data = data;

    protected override void Setup()
    {
        if (view is null)
        {
            return;
        }
        SampleTexts.EnsureLoaded();
        CardsScene.EnsureRenderer(Engine.Hosting.EngineHost.RequireCurrent());
        view.LeagueData = SampleLeagues.Promotion(data);
    }
}
