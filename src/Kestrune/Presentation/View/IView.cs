using Engine.Rendering;

namespace Kestrune.UI.View;

/// <summary>A game window as presenters and the view manager see it.</summary>
public interface IView : IDisposable
{
    /// <summary>Opens the window; <paramref name="onViewFinished"/> is called once when it has closed.</summary>
    void Open(Action? onViewFinished = null);

    /// <summary>Jumps to the closed state without animation; false when it was closed already or is gone.</summary>
    bool ForceClose();

    /// <summary>Starts closing unless the window is closed.</summary>
    void Close();

    /// <summary>The window became the top of the window stack.</summary>
    void OnFocus();

    /// <summary>The window stopped being the top of the window stack.</summary>
    void OnLostFocus();

    void Show();

    /// <summary>Adds one block request: a blocked window takes no input.</summary>
    void Block();

    /// <summary>Takes one block request back, or all of them with <paramref name="force"/>.</summary>
    void Unblock(bool force = false);

    void Hide();

    /// <summary>The back key: the current state's back action, when the window takes input and allows it.</summary>
    void Back();

    string GetScreenName();

    /// <summary>The sorting order of the window's canvas (0 without one).</summary>
    int SortingOrder { get; set; }

    /// <summary>The camera that renders the window.</summary>
    Camera? Camera { get; set; }
}
