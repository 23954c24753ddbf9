using Halvern.UI.Lobby;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows one of the lobby's popups alone with a title and a text, then <paramref name="fill"/>.</summary>
public sealed class LobbyPopupTestPresenter<T>(string title, string text, Action<T>? fill = null) : FakePresenter<T>
    where T : InfoPopup
{
    private readonly string title = title;
    private readonly string text = text;
    private readonly Action<T>? fill = fill;

    protected override void Setup()
    {
        if (view is null)
        {
            return;
        }
        view.Title = title;
        view.Message = text;
        fill?.Invoke(view);
    }
}
