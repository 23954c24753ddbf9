namespace Engine.Inputs;

/// <summary>Where input comes from: the window's devices on the desktop, a script in tests.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> with this frame's state.</summary>
    void Poll(InputFrame frame);
}
