using Engine.UI;
using Halvern.StaticData;

namespace Halvern.Economy;

/// <summary>A stat row with details (sub-stats): its info button raises <see cref="onShowInfo"/> with the stat.</summary>
public class CardStatInfoWidget : CardStatWidget
{
    public Button? infoButton;

    /// <summary>Raised by the info button with the stat shown.</summary>
    public Action<CardStat>? onShowInfo;

    protected override void Awake()
    {
        base.Awake();
        infoButton?.onClick.AddListener(() =>
        {
            if (Stat is not null)
            {
                onShowInfo?.Invoke(Stat);
            }
        });
    }

    protected override void OnDeactivate()
    {
        onShowInfo = null;
        base.OnDeactivate();
    }
}
