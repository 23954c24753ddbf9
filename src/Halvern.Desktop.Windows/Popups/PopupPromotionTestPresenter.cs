using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>
/// Shows <see cref="PopupPromotion"/> alone: the first league of the game data that unlocks heroes, with its cards,
/// its heroes' pictures loaded from the shipped archives as in the game.
/// </summary>
public sealed class PopupPromotionTestPresenter(SampleData data) : FakePresenter<PopupPromotion>
{
    private readonly SampleData data = data;
    private SampleContent? content;

    protected override void Setup()
    {
        if (view is null)
        {
            return;
        }
        content ??= SampleContent.Install(Engine.Hosting.EngineHost.RequireCurrent());
        SampleTexts.EnsureLoaded();
        CardsScene.EnsureRenderer(Engine.Hosting.EngineHost.RequireCurrent());
        view.LeagueData = SampleLeagues.Promotion(data);
    }

    protected override void OnDisposing() => content?.Dispose();
}
