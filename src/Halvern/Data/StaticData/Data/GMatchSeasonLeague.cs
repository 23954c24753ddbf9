namespace Halvern.StaticData.Data;

/// <summary>A season division: medal reset and season-end chest.</summary>
public sealed class GMatchSeasonLeague : EntityComponent
{
    public int resetMedals;
    public ulong endReward;

    public override bool IsValid() => resetMedals > 0 || endReward != 0;
}
