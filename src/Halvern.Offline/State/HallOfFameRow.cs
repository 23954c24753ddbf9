/*
 * Plain data for one entry of PlayerState's HallOfFame list; both texts start empty rather than
 * null.
 */
namespace Halvern.Offline.State;

/// <summary>The winner of one ended season.</summary>
public sealed class HallOfFameRow
{
    public ulong Id { get; set; }

    public int Medals { get; set; }

    public string Player { get; set; } = string.Empty;

    public string Name { get; set; } = string.Empty;

    public ulong Time { get; set; }

    public bool IsPlayer { get; set; }
}
