namespace Halvern.Offline.Rules;

/// <summary>What a new player starts with (the initial transaction and the rules file).</summary>
public sealed record NewPlayerRules(uint Gold, uint Gems, uint Medals, ulong League, int Decks, string WelcomeMail, IReadOnlyList<ulong> Cards, ulong StartReward, uint InitId);
