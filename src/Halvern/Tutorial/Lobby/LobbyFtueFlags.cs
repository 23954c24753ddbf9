namespace Halvern.UI.Presenter;

/// <summary>What the lobby tutorial's hub knows when it decides: the player's state and its once-only marks.</summary>
public sealed class LobbyFtueFlags
{
    public bool hasPresentedLost;
    public bool hasLost;
    public bool hasPresented;
    public bool hasSlotToOpen;
    public bool hasCardToUpgrade;
    public bool hasCardToEquip;
    public bool hasHeroToBuy;
    public bool hasHeroToEquip;
    public bool hasCompleteFtue;
    public bool hasPointToBattle;
}
