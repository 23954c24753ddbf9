using Engine.UI;
using Kestrune.Pool;

namespace Halvern.UI.Match;

/// <summary>The timer of a delayed order: a fill that grows until the order runs.</summary>
public sealed class OrderInfo : SimplePoolableObject
{
    public Image? spawnCooldown;

    public float Cooldown => spawnCooldown?.fillAmount ?? 0f;

    public void SetCooldown(float value)
    {
        if (spawnCooldown is not null)
        {
            spawnCooldown.fillAmount = value;
        }
    }
}
