using Kestrune.Util;

namespace Kestrune.Tests.Platform;

/// <summary>Keeps the addresses it was asked to open; opens nothing.</summary>
internal sealed class RecordingLauncher : IUrlLauncher
{
    public List<Uri> Opened { get; } = new();

    public void Open(Uri url) => Opened.Add(url);
}
