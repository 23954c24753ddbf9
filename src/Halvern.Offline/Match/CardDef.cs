namespace Halvern.Offline.Match;

/// <summary>A card as the match plays it.</summary>
public sealed record CardDef(
    ulong Id,
    string AssetId,
    int Cost,
    int Rarity,
    ulong MatchObj,
    int ObjectCount,
    ulong MatchEffect,
    string DeployAssetId,
    string Behaviour,
    double DeploySpeed,
    double LineLength,
    int LinePoints);
