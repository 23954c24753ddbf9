using System.ComponentModel;
using System.Diagnostics;
using Engine.Diagnostics;

namespace Kestrune.Util;

/// <summary>
/// Opens addresses with <c>xdg-open</c>. The address goes in as one argument of the process (never through a shell),
/// so no text of it can become a command. The call does not wait for the handler.
/// </summary>
public sealed class XdgOpenLauncher : IUrlLauncher
{
    /// <summary>The program started; "xdg-open" by default.</summary>
    public string Program { get; init; } = "xdg-open";

    public void Open(Uri url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var start = new ProcessStartInfo(Program)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(url.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error($"Cannot open {url.AbsoluteUri}: starting {Program} failed: {e.Message}");
        }
    }
}
