/*
 * Fills the new-hero popup with text keys built from the sample hero's asset id and with a sample
 * square as class picture.
 */
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="PopupNewHero"/> alone: the new-hero announcement of the sample player's hero.</summary>
public sealed class PopupNewHeroTestPresenter(SampleData data) : FakePresenter<PopupNewHero>
{
    private readonly SampleData data = data;

    protected override void Setup()
    {
        if (view is null)
        {
            return;
        }
        SampleTexts.EnsureLoaded();
        var hero = SampleCards.First(data, hero: true);
        // Without a sample hero the keys fall back to "hero_name", "hero_class" and "hero_quote".
        view.HeroName = (hero?.assetId ?? "hero") + "_name";
        view.HeroClass = (hero?.assetId ?? "hero") + "_class";
        view.HeroQuote = (hero?.assetId ?? "hero") + "_quote";
        view.ClassImage = SamplePictures.Square();
    }
}
