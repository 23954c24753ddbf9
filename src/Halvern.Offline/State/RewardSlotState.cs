namespace Halvern.Offline.State;

/// <summary>
/// One reward slot. <see cref="CreationMs"/> is when the chest arrived or, once its timer runs, when the timer started;
/// <see cref="CooldownSeconds"/> is the unlock time. An empty slot has chest 0.
/// </summary>
public sealed class RewardSlotState
{
    public ulong Chest { get; set; }

    public long CreationMs { get; set; }

    public float CooldownSeconds { get; set; }

    public bool IsLocked { get; set; }

    public bool IsPremium { get; set; }

    public bool IsEmpty => Chest == 0;

    public void Clear()
    {
        Chest = 0;
        CreationMs = 0;
        CooldownSeconds = 0;
        IsLocked = false;
        IsPremium = false;
    }
}
