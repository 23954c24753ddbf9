using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.Json;
using Halvern.Client.Native;
using Halvern.Meta;
using Kestrune.Debugging;

namespace Halvern.FTUE;

/// <summary>
/// The tutorial steps ("achievements") of the player document: which are completed, and completing one. A step's
/// callback runs once, when the library reports its change.
/// </summary>
public static unsafe class FTUEManager
{
    /// <summary>The tutorial match progress at which the first-time tutorial counts as complete.</summary>
    public const uint MAX_FTUE = 2;

    private const string AchievementsPath = "/game/player/achievements";
    private const string MatchLeague = "FtueMatchLeague";

    private static Dictionary<string, Action> callbacks => GameState.Current.Ftue.callbacks;

    public static uint GetFTUEMatchProgress() => Progress(MatchLeague);

    public static bool IsFtueCompleted() => GetFTUEMatchProgress() >= MAX_FTUE;

    public static bool IsAchievementCompleted(string name) => Progress(name) != 0;

    public static void SetAchievementCompleted(string name, Action? callback)
    {
        if (IsAchievementCompleted(name))
        {
            callback?.Invoke();
            return;
        }
        DllUtil.AddStandingListenerToData(AchievementsPath, (nint)(delegate* unmanaged[Cdecl]<byte*, byte*, byte*, uint, void>)&OnAchievementChange);
        if (callback is not null)
        {
            callbacks[name] = callback;
        }
        _ = DllUtil.SendJsonRPC("FtueComplete", MetaJson.TextMember("name", name));
    }

    /// <summary>The achievement name a change path names: after "/-/" up to the next "/", or the whole path.</summary>
    public static string NameOf(string path)
    {
        var marker = path.IndexOf("/-/", StringComparison.Ordinal);
        if (marker <= 0)
        {
            return path;
        }
        var name = path[(marker + 3)..];
        var slash = name.IndexOf('/', 1);
        return slash > 0 ? name[..slash] : name;
    }

    internal static void OnAchievementChange(string path)
    {
        var name = NameOf(path);
        // Once: a later change of the same step must not run the caller's continuation again.
        if (callbacks.Remove(name, out var callback))
        {
            callback();
        }
    }

    private static uint Progress(string name)
    {
        if (!DllUtil.IsInitialized || !DllUtil.JsonDocGetFromArray(AchievementsPath, name, out var json))
        {
            return 0;
        }
        try
        {
            using var document = JsonDocument.Parse(json!);
            return document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("progress", out var progress)
                && progress.TryGetUInt32(out var value) ? value : 0;
        }
        catch (JsonException failure)
        {
            DebugLogger.LogException(new FormatException($"{AchievementsPath}/-/{name}: malformed achievement ({failure.Message})", failure));
            return 0;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnAchievementChange(byte* key, byte* path, byte* value, uint param)
    {
        try
        {
            OnAchievementChange(NativeText.Read(path) ?? string.Empty);
        }
        catch (Exception failure)
        {
            DebugLogger.LogException(failure);
        }
    }

}
