using Halvern.UI.Lobby;
using Kestrune.UI.View;

namespace Halvern.Account;

/// <summary>A yes/no question; <see cref="Result"/> is the last answer given while presenting (false until one).</summary>
public sealed class QueryPresenter : Presenter<LobbyQuestionPopup>
{
    private string text;

    public QueryPresenter(IViewManager viewManager, string text)
        : base(viewManager)
    {
        this.text = text ?? string.Empty;
    }

    public bool Result { get; private set; }

    public void SetMessage(string message)
    {
        text = message ?? string.Empty;
        if (view is not null)
        {
            view.Message = text;
        }
    }

    public override void Present(Action? onFinished = null)
    {
        Result = false;
        base.Present(onFinished);
    }

    protected override void Setup() => view!.onAnswer += OnAnswer;

    protected override void OnViewOpened()
    {
        view!.Title = string.Empty;
        view.Message = text;
    }

    protected override void OnDisposing()
    {
        if (view is not null)
        {
            view.onAnswer -= OnAnswer;
        }
        base.OnDisposing();
    }

    private void OnAnswer(bool yes)
    {
        if (IsPresenting)
        {
            Result = yes;
        }
    }
}
