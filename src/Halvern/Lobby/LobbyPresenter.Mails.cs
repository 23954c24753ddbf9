/*
 * Walks the player through the waiting mails and keeps the bottom bar's badges current.
 * PresentNextMail picks a popup by the mail's type, and the closing callback leads back to it
 * until the list runs out and Refresh takes over. Card and shop changes set notificationDirty for
 * UpdateNotifications, while newOfferGuid carries an unlisted offer from UpdateSpecialOffers to
 * CheckNewSpecialOffer. UpdateFreeChest starts a coroutine that calls it again once the chest is
 * due. The mail callbacks test IsPresenting first, since the lobby may have closed in the
 * meantime.
 */
using System.Collections;
using System.Globalization;
using Engine.Diagnostics;
using Engine.Storage;
using Halvern.Economy;
using Halvern.FTUE;
using Halvern.Manager;
using Halvern.UI.Lobby;
using Halvern.Windows;
using Kestrune.Runner;

namespace Halvern.UI.Presenter;

/// <summary>The mails shown one after the other, the bottom bar's badges, a new special offer once, and the free chest's wait.</summary>
public sealed partial class LobbyPresenter
{
    /// <summary>
    /// Holds the shop's next refresh time as read on the last visit, in whole seconds since
    /// UIConfiguration.Epoch, not the moment of the visit.
    /// </summary>
    public const string ShopVisitedPreference = "SHOPVISITED_TIMESTAMP";
    public const string ShopRefreshPath = "/game/player/offers/0/nextupdate/epoch_time";

    private List<object?> mails = [];
    /// <summary>
    /// Stands one before the mail to show, because PresentNextMail steps first; a new series
    /// therefore begins at -1.
    /// </summary>
    private int mailIndex = -1;
    private bool visitingShop;
    /// <summary>
    /// The first offer not yet listed in the preferences, or empty when there is none or its popup
    /// has been shown.
    /// </summary>
    private string newOfferGuid = string.Empty;
    private WaitToken? tokenSource;

    private void PresentNextMail()
    {
        mailIndex++;
        if (mailIndex >= mails.Count)
        {
            // Cleared before the call, because Refresh returns at once while the flag is set.
            isSubPresenting = false;
            Refresh();
            return;
        }
        var mail = mails[mailIndex];
        switch (MailRecord.Type(mail))
        {
            case "SeasonReward":
                ShowSeasonEndMail(mail);
                break;
            case "BasicText":
                ShowRewardMail(mail);
                break;
            default:
                ShowDefaultMail(mail);
                break;
        }
    }

    private void ShowSeasonEndMail(object? mail)
    {
        var shown = new SeasonEndPresenter(viewManager, mail);
        popups.SeasonEnd.Show(shown, () =>
        {
            if (!IsPresenting)
            {
                return;
            }
            // Nothing is deleted for a season mail: closing it opens the chest, and closing the
            // chest moves on to the next mail.
            var chest = new SeasonChestOpenPresenter(viewManager, rewardManager, cardManager, "chest11");
            chest.SetSource(shown.GetSourcePos());
            popups.SeasonChest.Show(chest, () =>
            {
                if (IsPresenting)
                {
                    PresentNextMail();
                }
            });
        });
    }

    private void ShowRewardMail(object? mail) => popups.RewardMail.Show(new RewardMailPresenter(viewManager, mail), () => OnMailShown(mail));

    private void ShowDefaultMail(object? mail) => popups.Mail.Show(new MailPresenter(viewManager, mail), () => OnMailShown(mail));

    /// <summary>
    /// Deletes the mail just shown by where it stands in the library's list now (an unclaimed season mail may head
    /// it), not blindly the first.
    /// </summary>
    private void OnMailShown(object? mail)
    {
        if (!IsPresenting)
        {
            return;
        }
        var index = IndexNow(mail);
        if (index < 0)
        {
            Log.Warning("lobby: the mail just shown is no longer in the list; nothing is deleted");
            PresentNextMail();
            return;
        }
        mailManager.DeleteMail(index, ok =>
        {
            if (!IsPresenting)
            {
                return;
            }
            if (ok)
            {
                PresentNextMail();
            }
            else
            {
                // A failed delete ends this series; Refresh then starts again from the list the
                // manager holds now.
                isSubPresenting = false;
                Refresh();
            }
        });
    }

    private int IndexNow(object? mail)
    {
        var now = mailManager.GetMails();
        var key = MailKey(mail);
        for (var i = 0; i < now.Count; i++)
        {
            if (MailKey(now[i]) == key)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// Comparing the JSON text matches mails by content, so a list rebuilt from new objects still
    /// works. Of two mails with equal content, IndexNow takes the first.
    /// </summary>
    private static string MailKey(object? mail) => System.Text.Json.JsonSerializer.Serialize(mail);

    private void UpdateNotifications()
    {
        // The dirty flag survives this return, so a later Refresh tries again once the card data
        // and the bar are there.
        if (!notificationDirty || cardManager.GetCardsData() is not { } cards || bottomBar is null)
        {
            return;
        }
        bottomBar.NewCardsCount = cards.cards.Count(c => (int)c.rarity <= 3 && c.isNew);
        if (ulong.TryParse(PlayerPrefs.GetString(ShopVisitedPreference, "0"), NumberStyles.None, CultureInfo.InvariantCulture, out var visited))
        {
            // A server time before the epoch counts as 0, since a negative number has no ulong
            // value. With 5000 stored, the badge is off at 5000 and on at 5001.
            var now = (ulong)Math.Max(0, (PluginManager.ServerTime - UIConfiguration.Epoch).TotalSeconds);
            bottomBar.ShopNewsCount = now > visited && FTUEManager.IsFtueCompleted() ? 1 : 0;
        }
        else
        {
            Log.Warning($"lobby: the preference {ShopVisitedPreference} is not a number; the shop badge is left as it was");
        }
        notificationDirty = false;
    }

    private void MarkNotificationDirty(string path, string text)
    {
        _ = (path, text);
        notificationDirty = true;
        Refresh();
    }

    private void OnShopOfferChanged(string text)
    {
        _ = text;
        if (IsPresenting && ShopPage is { isFullScreen: false })
        {
            notificationDirty = true;
            Refresh();
        }
    }

    private void OnSpecialOfferChanged(string text)
    {
        _ = text;
        if (IsPresenting && ShopPage is { isFullScreen: false })
        {
            UpdateSpecialOffers();
            Refresh();
        }
    }

    private void OnViewShop()
    {
        // Marks a real visit, so that OnQuitShop ignores a move out that no full-screen view came
        // before.
        visitingShop = true;
        if (bottomBar is not null)
        {
            bottomBar.AreNewSpecialOffers = false;
            bottomBar.ShopNewsCount = 0;
        }
        SetShopNotification();
    }

    private void OnQuitShop()
    {
        if (!visitingShop)
        {
            return;
        }
        visitingShop = false;
        // Stored a second time, so that a shop refresh which fell during the visit does not raise
        // the badge afterwards.
        SetShopNotification();
    }

    private static void SetShopNotification()
    {
        if (!DllUtil.JsonDocGet(ShopRefreshPath, out var json) || string.IsNullOrEmpty(json))
        {
            return;
        }
        if (!double.TryParse(json, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds < 0 || double.IsNaN(seconds))
        {
            Log.Warning($"lobby: the shop's next refresh time at {ShopRefreshPath} is not a number: {json}");
            return;
        }
        // The cast drops the fraction, 5000.9 becoming 5000, and so keeps the text readable for
        // the digits-only parse in UpdateNotifications.
        PlayerPrefs.SetString(ShopVisitedPreference, ((ulong)seconds).ToString(CultureInfo.InvariantCulture));
        PlayerPrefs.Save();
    }

    private void UpdateSpecialOffers()
    {
        // Emptied first, so that no old guid is left when the offers are gone or the tutorial is
        // unfinished.
        newOfferGuid = string.Empty;
        var found = false;
        var offers = FTUEManager.IsFtueCompleted() ? shopManager.GetSpecialOffers() : null;
        if (offers is not null)
        {
            var listed = prefsManager.LastSpecialOffers ?? [];
            foreach (var offer in offers.entries)
            {
                if (!listed.Contains(offer.guid))
                {
                    newOfferGuid = offer.guid;
                    found = true;
                    break;
                }
            }
        }
        if (bottomBar is not null)
        {
            bottomBar.AreNewSpecialOffers = found;
        }
    }

    private void CheckNewSpecialOffer()
    {
        if (string.IsNullOrEmpty(newOfferGuid) || newOfferGuid == prefsManager.LastNewSpecialOffer)
        {
            return;
        }
        isSubPresenting = true;
        popups.SpecialOffer.Show(new SpecialOfferPresenter(viewManager, playerManager, shopManager, cardManager, newOfferGuid, OnMoreCurrency), resumeChain);
        // Remembering the guid and emptying the field keep the resumed chain from showing the same
        // offer again.
        prefsManager.LastNewSpecialOffer = newOfferGuid;
        newOfferGuid = string.Empty;
    }

    private void UpdateFreeChest()
    {
        if (bottomBar is null)
        {
            return;
        }
        if (!FTUEManager.IsFtueCompleted())
        {
            bottomBar.FreeChestReady = false;
            return;
        }
        var free = rewardManager.GetReward(4);
        // An empty slot has no free chest to wait for.
        if (string.IsNullOrEmpty(free.assetId))
        {
            bottomBar.FreeChestReady = false;
            return;
        }
        // The creation date is in milliseconds and the cooldown in seconds: 1,000,000 and 14,400
        // give 15,400 seconds after the epoch.
        var ready = UIConfiguration.Epoch.AddMilliseconds(free.creationDate).AddSeconds(free.consumeCooldown);
        var now = PluginManager.ServerTime;
        if (now > ready)
        {
            bottomBar.FreeChestReady = true;
            return;
        }
        bottomBar.FreeChestReady = false;
        // A reward change can come during a wait; cancelling the old token keeps a second timer
        // from running beside the new one.
        tokenSource?.Cancel();
        tokenSource = new WaitToken();
        // The added second carries the next check past the ready time, because a time equal to it
        // still counts as waiting.
        CoroutineHolder.ExecuteOperation(WaitAndRefresh((float)(ready - now).TotalSeconds + 1f, tokenSource));
    }

    private IEnumerator WaitAndRefresh(float duration, WaitToken token)
    {
        var timer = 0f;
        while (true)
        {
            if (timer >= duration)
            {
                UpdateFreeChest();
                yield break;
            }
            if (!IsPresenting || token.IsCancelled)
            {
                yield break;
            }
            // Unscaled time keeps the wait in step with real seconds when the game's time scale
            // changes.
            timer += Engine.Timing.Time.unscaledDeltaTime;
            yield return null;
        }
    }

    /// <summary>The cancel flag of the free chest's wait.</summary>
    private sealed class WaitToken
    {
        public bool IsCancelled { get; private set; }

        public void Cancel() => IsCancelled = true;
    }
}
