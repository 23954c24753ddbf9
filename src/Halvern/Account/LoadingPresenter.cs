using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Account;

/// <summary>A blocking wait popup with a text; it refuses the back action, so only its owner closes it.</summary>
public sealed class LoadingPresenter : Presenter<PopupLoading, string>
{
    private readonly List<Action> whenLoaded = new();

    public LoadingPresenter(IViewManager viewManager, string text)
        : base(viewManager, text ?? string.Empty)
    {
    }

    public void SetMessage(string text)
    {
        model = text ?? string.Empty;
        if (view is not null)
        {
            view.Message = model;
        }
    }

    /// <summary>Runs <paramref name="step"/> once the window has loaded (at once when it has).</summary>
    public void WhenLoaded(Action step)
    {
        ArgumentNullException.ThrowIfNull(step);
        if (view is not null)
        {
            step();
            return;
        }
        whenLoaded.Add(step);
    }

    protected override void Setup()
    {
        view!.Message = model;
        var waiting = whenLoaded.ToArray();
        whenLoaded.Clear();
        foreach (var step in waiting)
        {
            step();
        }
    }
}
