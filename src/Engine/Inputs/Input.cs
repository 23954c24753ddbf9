/*
 * Forwards static calls to the InputState of the current EngineHost, so game code can read input
 * without a reference to the host. Nothing is stored here: device values change when
 * InputState.BeginFrame runs, so reads between two such calls agree.
 */
using System.Numerics;
using Engine.Hosting;

namespace Engine.Inputs;

/// <summary>Process-wide view of the running host's input.</summary>
public static class Input
{
    /// <summary>
    /// Looked up on each access instead of cached, so the members follow whichever host is current.
    /// </summary>
    private static InputState State => EngineHost.RequireCurrent().Input;

    public static Vector2 mousePosition => State.mousePosition;
    public static Vector2 mouseScrollDelta => State.mouseScrollDelta;
    public static int touchCount => State.touchCount;

    /// <summary>Whether more than one touch a frame is reported.</summary>
    public static bool multiTouchEnabled
    {
        get => State.multiTouchEnabled;
        set => State.multiTouchEnabled = value;
    }
    public static string inputString => State.inputString;
    public static bool backPressed => State.backPressed;

    /// <summary>
    /// Valid indexes are 0 to touchCount - 1, others throw; with multi-touch off, index 1 is out of
    /// range even while two fingers are down.
    /// </summary>
    public static Touch GetTouch(int index) => State.GetTouch(index);
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);
    public static bool GetKey(KeyCode key) => State.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);
}
