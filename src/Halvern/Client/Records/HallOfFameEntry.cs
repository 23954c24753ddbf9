namespace Halvern;

/// <summary>The winner of one past season.</summary>
[Serializable]
public sealed class HallOfFameEntry
{
    public ulong id;
    public int medals;
    public string player = string.Empty;
    public string name = string.Empty;
    public ulong time;
    public bool isPlayer;
}
