using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>Shows a one-text tooltip at a screen point; its owner disposes it (usually when it shows the next).</summary>
public sealed class TooltipPresenter(IViewManager viewManager, TooltipData model) : Presenter<PopupTooltipText, TooltipData>(viewManager, model)
{
    public TooltipData Data => model;

    protected override void Setup()
    {
        var popup = view!;
        popup.SetLoc(model.locTable, model.locId);
        popup.Position = model.position;
        popup.Offset = model.offset;
        popup.Orientation = model.orientation;
    }
}
