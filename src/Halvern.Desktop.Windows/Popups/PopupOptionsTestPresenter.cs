using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="PopupOptions"/> alone: placeholder settings: music on, sound off, English, a player id.</summary>
public sealed class PopupOptionsTestPresenter : FakePresenter<PopupOptions>
{
    protected override void Setup()
    {
        if (view is null)
        {
            return;
        }
        SampleTexts.EnsureLoaded();
        view.Music = true;
        view.Sound = false;
        view.Damage = true;
        view.Replay = false;
        view.BindGoogle = true;
        view.BindFacebook = false;
        view.BindGameCenter = false;
        view.Language = Kestrune.Localisation.SystemLanguage.English;
        view.PlayerId = "1234-5678";
    }
}
