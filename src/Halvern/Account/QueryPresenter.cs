/*
 * Keeps the question text in the model until the popup's view exists, then writes it there, and
 * takes the view's answer into Result, which a caller such as RestoreFlow reads in the callback it
 * passes to Present.
 */
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Account;

/// <summary>A yes/no question; <see cref="Result"/> holds the last answer given while it was presented.</summary>
public sealed class QueryPresenter : Presenter<PopupQueryMessage, string>
{
    public QueryPresenter(IViewManager viewManager, string text)
        : base(viewManager, text ?? string.Empty)
    {
    }

    public bool Result { get; private set; }

    public void SetMessage(string text)
    {
        model = text ?? string.Empty;
        if (view is not null)
        {
            view.Message = model;
        }
    }

    protected override void Setup()
    {
        view!.Message = model;
        view.onResult += OnResult;
    }

    protected override void OnDisposing()
    {
        base.OnDisposing();
        if (view is not null)
        {
            view.onResult -= OnResult;
        }
    }

    private void OnResult(bool answer)
    {
        // An answer raised outside a presentation leaves Result as it was.
        if (IsPresenting)
        {
            Result = answer;
        }
    }
}
