namespace Halvern.Offline.State;

/// <summary>A tutorial step of the player: its name and progress (0: not completed).</summary>
public sealed class AchievementState
{
    public string Name { get; set; } = string.Empty;

    public uint Progress { get; set; }
}
