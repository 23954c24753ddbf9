using Kestrune.UI.View;

namespace Halvern.UI.Lobby;

/// <summary>A presenter over the plain notice popup: it shows a title and a text and ends when the popup closes.</summary>
public class NoticePresenter : Presenter<LobbyNoticePopup>
{
    public NoticePresenter(IViewManager viewManager, string title, string text)
        : base(viewManager)
    {
        TitleText = title ?? string.Empty;
        Text = text ?? string.Empty;
    }

    public string TitleText { get; protected set; }

    public string Text { get; protected set; }

    protected override void Setup()
    {
    }

    protected override void OnViewOpened()
    {
        // The popup is shared by every notice: fill it each time it opens.
        view!.Title = TitleText;
        view.Message = Text;
    }
}
