using Halvern.Economy;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>The buy popup asking for the gold sack; Buy and Close both close it.</summary>
public sealed class PopupBuyItemTestPresenter : FakePresenter<PopupBuyItem>
{
    protected override void Setup()
    {
        view!.Set("5,500 Gold", "300 Gems");
        view.onBuyClicked += Stop;
        view.onCloseClicked += Stop;
    }
}
