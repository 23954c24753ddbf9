using Halvern.MatchUi;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="MatchCountdownWindow"/> alone with two sample sides and 7 seconds.</summary>
public sealed class MatchCountdownWindowTestPresenter : FakePresenter<MatchCountdownWindow>
{
    protected override void Setup()
    {
        view?.SetSides("Player", "Cog42");
        view?.SetSeconds(7);
    }
}
