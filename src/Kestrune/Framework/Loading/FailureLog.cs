using Engine.Diagnostics;

namespace Kestrune.Loading;

/// <summary>
/// The one place framework code reports an exception it caught and could not hand to anyone (a throwing handler,
/// callback or queued action), so that the rest of the work still runs.
/// </summary>
internal static class FailureLog
{
    public static void Report(Exception exception, string context) => Log.Exception(exception, context);
}
