namespace Kestrune.Util;

/// <summary>Opens an address with the desktop's default handler; tests pass one that only records.</summary>
public interface IUrlLauncher
{
    /// <summary>Opens <paramref name="url"/>, an absolute http or https address already checked by the caller.</summary>
    void Open(Uri url);
}
