namespace Halvern.Windows.Automation;

/// <summary>
/// Players a screen offers scripted runs: a step function, given the run's pointer, that acts once a frame and
/// answers true when its part of the game is done ("autoplay NAME FRAMES").
/// </summary>
public static class ScriptAutoplay
{
    private static readonly Dictionary<string, Func<BotInputModule, bool>> registered = new(StringComparer.Ordinal);

    /// <summary>Offers a player under <paramref name="name"/>; dispose to withdraw it.</summary>
    public static IDisposable Register(string name, Func<BotInputModule, bool> step)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(step);
        registered[name] = step;
        return new Registration(name, step);
    }

    public static bool TryGet(string name, out Func<BotInputModule, bool> step) => registered.TryGetValue(name, out step!);

    private sealed class Registration(string name, Func<BotInputModule, bool> step) : IDisposable
    {
        public void Dispose()
        {
            if (registered.TryGetValue(name, out var now) && now == step)
            {
                registered.Remove(name);
            }
        }
    }
}
