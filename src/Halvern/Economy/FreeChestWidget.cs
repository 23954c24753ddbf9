using System.Numerics;
using Kestrune.UI;

namespace Halvern.Economy;

/// <summary>The free chest's slot (reward slot 4) without a chest picture: the base slot, answering its own screen point.</summary>
public sealed class FreeChestWidget : ChestSlotWidget
{
    public override Vector2 GetChestScreenPosition() => Utilities.GetScreenPostion(transform);

    public override void SetPending(bool pending)
    {
    }
}
