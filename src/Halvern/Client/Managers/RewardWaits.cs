using Halvern.Meta;

namespace Halvern.Manager;

/// <summary>
/// The reward waits of every meta operation, one per request and in request order, so overlapping chest, shop and
/// quest operations never take or clear each other's results. Every element of an "ItemsResult" reaches the oldest
/// armed wait, or is logged when none waits.
/// </summary>
public static class RewardWaits
{
    private static readonly List<RewardWait> waits = new();

    public static int Count => waits.Count;

    public static void Add(RewardWait wait) => waits.Add(wait);

    /// <summary>Arms the oldest chest wait that is not armed yet (its consume succeeded).</summary>
    public static void ArmChest()
    {
        var wait = waits.Find(w => w.Kind == RewardWaitKind.Chest && !w.Armed);
        if (wait is not null)
        {
            wait.Armed = true;
        }
    }

    /// <summary>Ends the oldest chest wait that is not armed yet with none (its consume failed).</summary>
    public static void FailChest()
    {
        var wait = waits.Find(w => w.Kind == RewardWaitKind.Chest && !w.Armed);
        if (wait is not null)
        {
            End(wait, null);
        }
    }

    /// <summary>Arms or fails the oldest purchase wait for entry <paramref name="id"/>; false when none waits for it.</summary>
    public static bool Purchase(ulong id, bool succeeded) => Settle(waits.Find(w => w.Kind == RewardWaitKind.Shop && !w.Armed && w.Id == id), succeeded);

    /// <summary>Arms or fails the oldest offer purchase wait for <paramref name="guid"/>.</summary>
    public static bool PurchaseOffer(string guid, bool succeeded) => Settle(waits.Find(w => w.Kind == RewardWaitKind.ShopOffer && !w.Armed && w.Guid == guid), succeeded);

    /// <summary>
    /// Hands a result to the oldest armed wait; without one, to the oldest chest wait, since a consume the library took
    /// may send its contents without "ConsumeRewardSucceed" first. False when no wait took it.
    /// </summary>
    public static bool Deliver(RewardResult result)
    {
        var wait = waits.Find(w => w.Armed) ?? waits.Find(w => w.Kind == RewardWaitKind.Chest);
        if (wait is null)
        {
            return false;
        }
        waits.Remove(wait);
        LobbyManager.LogRewardAnalytics(result, wait.Source);
        wait.Result(result);
        return true;
    }

    /// <summary>Forgets every wait (tests and process start).</summary>
    public static void Clear() => waits.Clear();

    private static bool Settle(RewardWait? wait, bool succeeded)
    {
        if (wait is null)
        {
            return false;
        }
        if (succeeded)
        {
            wait.Armed = true;
        }
        else
        {
            End(wait, null);
        }
        return true;
    }

    private static void End(RewardWait wait, RewardResult? result)
    {
        waits.Remove(wait);
        wait.Result(result);
    }
}
