using Halvern.UI.Quest;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>The twelve steps of the road with the third under way.</summary>
public sealed class StarRoadViewTestPresenter : FakePresenter<StarRoadView>
{
    protected override void Setup() => view!.QuestsSequence = QuestSamples.Road;
}
