using System.Numerics;
using System.Text;
using Engine.Inputs;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The window's mouse and keyboard as engine input. The mouse is also touch id 1 while the left button is held, so
/// touch code paths run on the desktop. Positions turn from raylib's top-left origin to the engine's bottom-left.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private readonly KeyboardKey[] keys = RaylibKeyMap.Keys;

    public void Poll(InputFrame frame)
    {
        int height = Raylib.GetScreenHeight();
        var m = Raylib.GetMousePosition();
        var pos = new Vector2(m.X, height - m.Y);
        frame.mousePosition = pos;
        frame.mousePresent = true;
        frame.mouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.mouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        frame.mouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        frame.scrollDelta = Raylib.GetMouseWheelMoveV();

        frame.touchDown[0] = frame.mouseButtons[0];
        frame.touchPositions[0] = pos;
        for (int i = 1; i < InputFrame.MaxTouches; i++)
        {
            frame.touchDown[i] = false;
        }

        for (int k = 1; k < keys.Length; k++)
        {
            frame.keys[k] = keys[k] != KeyboardKey.Null && Raylib.IsKeyDown(keys[k]);
        }

        // Typed text as the engine's input string has it: characters, then '\b' and '\n' for editing keys.
        Span<char> pair = stackalloc char[2];
        int c;
        while ((c = Raylib.GetCharPressed()) != 0)
        {
            if (Rune.IsValid(c))
            {
                var rune = new Rune(c);
                if (rune.IsBmp)
                {
                    frame.typed.Add((char)c);
                }
                else
                {
                    rune.EncodeToUtf16(pair);
                    frame.typed.Add(pair[0]);
                    frame.typed.Add(pair[1]);
                }
            }
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            frame.typed.Add('\b');
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))
        {
            frame.typed.Add('\n');
        }
    }
}
