using Halvern.MatchUi;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="MatchResultWindow"/> alone with a sample victory.</summary>
public sealed class MatchResultWindowTestPresenter : FakePresenter<MatchResultWindow>
{
    protected override void Setup() => view?.Show("Victory", "2 - 1 Stars", "15 gold, 1 crate_copper_l1");
}
