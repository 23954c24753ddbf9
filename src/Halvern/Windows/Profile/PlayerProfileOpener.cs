using Halvern.Manager;
using Kestrune.UI.View;

namespace Halvern.Windows;

/// <summary>Opens a player's profile from a list of names, one profile at a time; the last stays until the next or the end.</summary>
public sealed class PlayerProfileOpener : IDisposable
{
    private readonly IViewManager viewManager;
    private readonly IPlayerManager playerManager;
    private readonly ICardManager cardManager;
    private readonly PresenterSlot<PlayerProfilePresenter> slot = new();

    public PlayerProfileOpener(IViewManager viewManager, IPlayerManager playerManager, ICardManager cardManager)
    {
        this.viewManager = viewManager ?? throw new ArgumentNullException(nameof(viewManager));
        this.playerManager = playerManager ?? throw new ArgumentNullException(nameof(playerManager));
        this.cardManager = cardManager ?? throw new ArgumentNullException(nameof(cardManager));
    }

    /// <summary>The profile opened last.</summary>
    public PlayerProfilePresenter? Current => slot.Current;

    public void Open(string playerName) => slot.Show(new PlayerProfilePresenter(viewManager, playerManager, cardManager, playerName));

    public void Dispose() => slot.Dispose();
}
