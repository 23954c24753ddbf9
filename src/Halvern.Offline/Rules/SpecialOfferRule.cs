namespace Halvern.Offline.Rules;

/// <summary>A special offer: the shop entry it sells, how long it lasts, and when it appears ("FtueComplete" or "reach:league").</summary>
public sealed record SpecialOfferRule(ulong Id, ulong Entry, double DurationSeconds, string When);
