using System.Text.Json;
using LoginServer;

namespace Halvern.Desktop;

/// <summary>
/// The login server's read-only view of the offline library's player saves: name, medals and level by back-end
/// user id. A missing or unreadable save tells nothing (the profile then carries empty facts); nothing is written.
/// </summary>
internal sealed class OfflineProfileDirectory(Func<string, string?> savePathFor) : IProfileDirectory
{
    private readonly Func<string, string?> savePathFor = savePathFor ?? throw new ArgumentNullException(nameof(savePathFor));

    public ProfileFacts? Find(string userId)
    {
        if (savePathFor(userId) is not { } path || !File.Exists(path))
        {
            return null;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var document = JsonDocument.Parse(stream);
            var root = document.RootElement;
            return new ProfileFacts(
                root.TryGetProperty("Name", out var name) && name.ValueKind == JsonValueKind.String ? name.GetString() ?? string.Empty : string.Empty,
                root.TryGetProperty("Medals", out var medals) && medals.TryGetInt32(out var m) ? m : 0,
                root.TryGetProperty("Level", out var level) && level.TryGetInt32(out var l) ? l : 0);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
