using Halvern.Meta;

namespace Halvern.Manager;

/// <summary>
/// One caller waiting for a reward result. A wait is armed by its operation's own answer ("ConsumeRewardSucceed", a
/// successful purchase or claim result, an accepted season mail deletion), which comes just before its "ItemsResult".
/// </summary>
public sealed class RewardWait
{
    public RewardWait(RewardWaitKind kind, string source, Action<RewardResult?> result, ulong id = 0, string? guid = null)
    {
        Kind = kind;
        Source = source;
        Result = result;
        Id = id;
        Guid = guid;
    }

    public RewardWaitKind Kind { get; }

    public string Source { get; }

    public Action<RewardResult?> Result { get; }

    /// <summary>The shop entry a purchase waits for.</summary>
    public ulong Id { get; }

    /// <summary>The offer a purchase waits for.</summary>
    public string? Guid { get; }

    public bool Armed { get; set; }
}
