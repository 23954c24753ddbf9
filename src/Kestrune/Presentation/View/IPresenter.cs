using Kestrune.Loading;

namespace Kestrune.UI.View;

/// <summary>The controller of one window; itself a loading operation that ends when its window is ready.</summary>
public interface IPresenter : ILoadingOperation
{
    /// <summary>True from <see cref="Present"/> until the window has closed (or presenting stopped without one).</summary>
    bool IsPresenting { get; }

    /// <summary>Loads, fills and opens the window; <paramref name="onFinished"/> is called when presenting stops.</summary>
    void Present(Action? onFinished = null);

    /// <summary>Closes the window; presenting ends when it has closed.</summary>
    void Stop();
}
