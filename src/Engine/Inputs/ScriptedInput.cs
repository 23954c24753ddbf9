using System.Numerics;

namespace Engine.Inputs;

/// <summary>
/// Input for tests and scripts: set the state directly, or queue whole frames (a tap is a frame with the pointer down
/// and a frame with it up), so a press and release cannot fall into one frame.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly InputFrame state = new();
    private readonly Queue<InputFrame> queued = new();

    /// <summary>The state reported once the queue is empty; change it to hold keys or buttons.</summary>
    public InputFrame State => state;

    public int QueuedFrames => queued.Count;

    public void Poll(InputFrame frame)
    {
        if (queued.Count > 0)
        {
            var next = queued.Dequeue();
            state.CopyFrom(next);
            // Typed text and scrolling belong to the frame they were queued for, not to the state that follows.
            state.typed.Clear();
            state.scrollDelta = Vector2.Zero;
            frame.CopyFrom(next);
            return;
        }
        frame.CopyFrom(state);
        state.typed.Clear();
        state.scrollDelta = Vector2.Zero;
    }

    /// <summary>Queues a frame that starts from the last queued (or current) state and is changed by <paramref name="edit"/>.</summary>
    public void QueueFrame(Action<InputFrame> edit)
    {
        var f = new InputFrame();
        f.CopyFrom(queued.Count > 0 ? queued.Last() : state);
        f.typed.Clear();
        f.scrollDelta = Vector2.Zero;
        edit(f);
        queued.Enqueue(f);
    }

    public void MoveMouse(Vector2 screen) => QueueFrame(f => f.mousePosition = screen);

    public void PressMouse(Vector2 screen, int button = 0) => QueueFrame(f => { f.mousePosition = screen; f.mouseButtons[button] = true; });

    public void ReleaseMouse(Vector2 screen, int button = 0) => QueueFrame(f => { f.mousePosition = screen; f.mouseButtons[button] = false; });

    /// <summary>A press and a release at one point, one frame each.</summary>
    public void Tap(Vector2 screen)
    {
        PressMouse(screen);
        ReleaseMouse(screen);
    }

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="steps"/> frames to <paramref name="to"/>, release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        PressMouse(from);
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            QueueFrame(f => f.mousePosition = p);
        }
        ReleaseMouse(to);
    }

    public void TouchDown(int id, Vector2 screen) => QueueFrame(f => { f.touchDown[id - 1] = true; f.touchPositions[id - 1] = screen; });

    public void TouchMove(int id, Vector2 screen) => QueueFrame(f => f.touchPositions[id - 1] = screen);

    public void TouchUp(int id) => QueueFrame(f => f.touchDown[id - 1] = false);

    public void PressKey(KeyCode key)
    {
        QueueFrame(f => f.keys[(int)key] = true);
        QueueFrame(f => f.keys[(int)key] = false);
    }

    public void Type(string text) => QueueFrame(f => f.typed.AddRange(text));

    public void Scroll(Vector2 delta) => QueueFrame(f => f.scrollDelta = delta);
}
