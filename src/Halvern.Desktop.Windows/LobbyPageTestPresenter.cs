using Halvern.UI.Lobby;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows one lobby page alone, at rest, filled by <paramref name="fill"/>.</summary>
public sealed class LobbyPageTestPresenter<T>(Action<T>? fill) : FakePresenter<T>
    where T : BasePage
{
    private readonly Action<T>? fill = fill;

    protected override void Setup()
    {
        if (view is not null)
        {
            fill?.Invoke(view);
        }
    }

    protected override void OnPresenting()
    {
        base.OnPresenting();
        view?.OnPageFullScreen();
    }
}
