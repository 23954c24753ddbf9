using Halvern.Offline.Meta;
using Halvern.Offline.Rules;
using LoginServer;

namespace Halvern.Desktop;

/// <summary>
/// The profile service's view of the leaderboard's bots: the offline library's generator over the shipped rules,
/// read at the first request. Rules that cannot be read leave every name unknown (logged once).
/// </summary>
internal sealed class OfflineBotProfiles(string dataRoot) : IPlayerProfiles
{
    private readonly Lazy<BotProfiles?> profiles = new(() => Load(dataRoot), LazyThreadSafetyMode.ExecutionAndPublication);

    public string? Find(string name) => profiles.Value?.Find(name);

    private static BotProfiles? Load(string dataRoot)
    {
        try
        {
            return BotProfiles.Load(dataRoot);
        }
        catch (Exception e) when (e is RulesException or IOException)
        {
            Console.Error.WriteLine($"profile service: the bots' rules under {dataRoot} cannot be read: {e.Message}");
            return null;
        }
    }
}
