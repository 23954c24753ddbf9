namespace Kestrune.Loading;

/// <summary>Work that can be called off before it ends.</summary>
public interface ICancellable
{
    /// <summary>Cancels unfinished work; answers whether the work is (now or already) cancelled.</summary>
    bool Cancel();

    /// <summary>Whether the work was cancelled (or disposed).</summary>
    bool IsCancelled { get; }
}
