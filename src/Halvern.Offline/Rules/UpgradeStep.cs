namespace Halvern.Offline.Rules;

/// <summary>The price of one card level: copies consumed, gold paid, experience earned. All zero at the maximum.</summary>
public readonly record struct UpgradeStep(uint Cards, uint Gold, uint Xp)
{
    public bool IsMaximum => Cards == 0;
}
