/*
 * Gathers the lobby's popup slots in one owner, so that LobbyPresenter has a single object to
 * dispose. The slots start empty and are filled by the presenter's Show and GetOrCreate calls. The
 * profile opener is handed in instead, already built with its managers, and belongs to this class
 * from then on.
 */
using Halvern.Account;
using Halvern.Economy;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>The popups the lobby opens over its pages, one of each kind at a time, all disposed with the lobby.</summary>
internal sealed class LobbyPopups : IDisposable
{
    public LobbyPopups(PlayerProfileOpener profile) => Profile = profile;

    public PresenterSlot<PlayerNamePresenter> Name { get; } = new();

    public PresenterSlot<SecureAccountPresenter> SecureAccount { get; } = new();

    public PresenterSlot<LevelUpPresenter> LevelUp { get; } = new();

    public PresenterSlot<TooltipPresenter> Tooltip { get; } = new();

    public PlayerProfileOpener Profile { get; }

    public PresenterSlot<SeasonEndPresenter> SeasonEnd { get; } = new();

    public PresenterSlot<SeasonChestOpenPresenter> SeasonChest { get; } = new();

    public PresenterSlot<MailPresenter> Mail { get; } = new();

    public PresenterSlot<RewardMailPresenter> RewardMail { get; } = new();

    public PresenterSlot<SpecialOfferPresenter> SpecialOffer { get; } = new();

    /// <summary>
    /// A slot added above needs its own line here, as nothing else in this class disposes it.
    /// </summary>
    public void Dispose()
    {
        Name.Dispose();
        SecureAccount.Dispose();
        LevelUp.Dispose();
        Tooltip.Dispose();
        SeasonEnd.Dispose();
        SeasonChest.Dispose();
        Mail.Dispose();
        RewardMail.Dispose();
        SpecialOffer.Dispose();
        Profile.Dispose();
    }
}
