using Engine.UI;

namespace Halvern.UI.Quest;

/// <summary>The quest tile of the star road's current quest, with a button that opens the road.</summary>
public sealed class StarQuestWidget : QuestWidget
{
    public Action? onStarRoad;
    public Button? btnStarRoad;

    protected override void Awake()
    {
        base.Awake();
        btnStarRoad?.onClick.AddListener(() => onStarRoad?.Invoke());
    }
}
