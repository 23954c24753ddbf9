using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>The picture popup; whoever presents it sets its picture on the window.</summary>
public sealed class HintPresenter(IViewManager viewManager) : Presenter<PopupHint>(viewManager)
{
    protected override void Setup()
    {
    }
}
