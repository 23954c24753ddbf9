using System.Numerics;
using System.Text;

namespace Engine.Inputs;

/// <summary>This frame's input with the presses and releases since the last frame.</summary>
public sealed class InputState
{
    private readonly InputFrame current = new();
    private readonly InputFrame previous = new();
    private readonly Touch[] touches = new Touch[InputFrame.MaxTouches];
    private readonly StringBuilder typed = new(16);
    private string typedText = "";
    private int touchTotal;
    private readonly List<KeyCode> injectedKeys = new(4);
    private readonly List<char> injectedTyped = new(4);
    private bool mouseInjected;
    private Vector2 injectedMouse;
    private bool injectedLeftDown;

    public Vector2 mousePosition => current.mousePosition;
    public Vector2 mouseScrollDelta => current.scrollDelta;
    public bool mousePresent => current.mousePresent;
    public int touchCount => multiTouchEnabled ? touchTotal : Math.Min(touchTotal, 1);

    /// <summary>False: only the first touch of a frame is reported, as a phone does with multi-touch off.</summary>
    public bool multiTouchEnabled { get; set; } = true;

    /// <summary>Characters typed this frame.</summary>
    public string inputString => typedText;

    /// <summary>Whether the back key (Escape) went down this frame.</summary>
    public bool backPressed => GetKeyDown(KeyCode.Escape);

    public bool GetMouseButton(int button) => current.mouseButtons[button];
    public bool GetMouseButtonDown(int button) => current.mouseButtons[button] && !previous.mouseButtons[button];
    public bool GetMouseButtonUp(int button) => !current.mouseButtons[button] && previous.mouseButtons[button];

    public bool GetKey(KeyCode key) => current.keys[(int)key];
    public bool GetKeyDown(KeyCode key) => current.keys[(int)key] && !previous.keys[(int)key];
    public bool GetKeyUp(KeyCode key) => !current.keys[(int)key] && previous.keys[(int)key];

    public Touch GetTouch(int index) => index >= 0 && index < touchCount ? touches[index] : throw new ArgumentOutOfRangeException(nameof(index), $"{touchCount} touches this frame, asked for #{index}");

    /// <summary>Raw state of the current frame, for the event system.</summary>
    public InputFrame Current => current;

    /// <summary>
    /// Holds <paramref name="key"/> down for the next frame (and types <paramref name="typedChar"/> with it, when given)
    /// on top of what the device reports, the way a scripted run presses keys in the window.
    /// </summary>
    public void InjectKey(KeyCode key, char? typedChar = null)
    {
        if (key <= KeyCode.None || key >= KeyCode.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(key), $"{key} is not a key that can be pressed");
        }
        injectedKeys.Add(key);
        if (typedChar is { } c)
        {
            injectedTyped.Add(c);
        }
    }

    /// <summary>
    /// Puts the mouse at <paramref name="position"/> with its left button <paramref name="leftDown"/> for the next frame,
    /// over what the device reports: a scripted tap is a frame down and a frame up at one point, seen by the event
    /// system and by code that reads the mouse alike.
    /// </summary>
    public void InjectMouse(Vector2 position, bool leftDown)
    {
        mouseInjected = true;
        injectedMouse = position;
        injectedLeftDown = leftDown;
    }

    internal void BeginFrame(IInputSource source)
    {
        previous.CopyFrom(current);
        current.typed.Clear();
        current.scrollDelta = Vector2.Zero;
        source.Poll(current);
        if (injectedKeys.Count > 0)
        {
            foreach (var key in injectedKeys)
            {
                current.keys[(int)key] = true;
            }
            current.typed.AddRange(injectedTyped);
            injectedKeys.Clear();
            injectedTyped.Clear();
        }
        if (mouseInjected)
        {
            mouseInjected = false;
            current.mousePosition = injectedMouse;
            current.mouseButtons[0] = injectedLeftDown;
            current.mousePresent = true;
        }
        touchTotal = 0;
        for (int i = 0; i < InputFrame.MaxTouches; i++)
        {
            bool now = current.touchDown[i];
            bool before = previous.touchDown[i];
            if (!now && !before)
            {
                continue;
            }
            var pos = now ? current.touchPositions[i] : previous.touchPositions[i];
            var delta = now && before ? pos - previous.touchPositions[i] : Vector2.Zero;
            touches[touchTotal++] = new Touch
            {
                fingerId = i + 1,
                position = pos,
                deltaPosition = delta,
                phase = now && !before ? TouchPhase.Began : !now ? TouchPhase.Ended : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved,
            };
        }
        if (current.typed.Count == 0)
        {
            typedText = "";
        }
        else
        {
            typed.Clear();
            foreach (var c in current.typed)
            {
                typed.Append(c);
            }
            typedText = typed.ToString();
        }
    }
}
