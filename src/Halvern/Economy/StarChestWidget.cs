using System.Numerics;
using Halvern.Manager;
using Kestrune.UI;

namespace Halvern.Economy;

/// <summary>
/// The star chest's slot (reward slot 5): while stars are still being collected it stands in "Stars"; with all of them
/// it is open once its own countdown, if any, is over.
/// </summary>
public sealed class StarChestWidget : ChestSlotWidget
{
    private int stars;
    private int maxStars = 10;

    public int MaxStars
    {
        get => maxStars;
        set
        {
            maxStars = value;
            UpdateReward();
        }
    }

    public int Stars
    {
        get => stars;
        set
        {
            stars = value;
            UpdateReward();
        }
    }

    public override Vector2 GetChestScreenPosition() => Utilities.GetScreenPostion(transform);

    public override void SetPending(bool pending)
    {
    }

    public override void UpdateReward()
    {
        if (stateMachine is null)
        {
            return;
        }
        if (eta > PluginManager.ServerTime)
        {
            stateMachine.changeState<OpeningState>()?.Refresh(eta);
        }
        else
        {
            onOpeningComplete();
        }
    }

    public override void onOpeningComplete() => stateMachine?.switchState(stars >= maxStars ? typeof(OpenState) : typeof(StarState));

    protected override void Start()
    {
        base.Start();
        stateMachine!.addState(new StarState());
    }

    /// <summary>Stars are being collected.</summary>
    public sealed class StarState() : SlotStateBase("Stars", SlotState.Stars);
}
