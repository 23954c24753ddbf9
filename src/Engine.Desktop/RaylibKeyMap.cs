/*
 * Builds, once, the table that RaylibInput.Poll walks by index to learn which raylib key to query
 * for each engine key. An entry's position is the KeyCode value and its content the raylib key.
 * Build fills the slots, then checks them before Keys is assigned.
 */
using Engine.Inputs;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The raylib key behind each engine key code.</summary>
internal static class RaylibKeyMap
{
    /// <summary>
    /// RaylibInput holds this same array, so changing an element changes its polling. A throw in
    /// Build surfaces as TypeInitializationException.
    /// </summary>
    public static readonly KeyboardKey[] Keys = Build();

    private static KeyboardKey[] Build()
    {
        // Slots start as KeyboardKey.Null (0), which the final check relies on.
        var k = new KeyboardKey[(int)KeyCode.Count];
        k[(int)KeyCode.Backspace] = KeyboardKey.Backspace;
        k[(int)KeyCode.Tab] = KeyboardKey.Tab;
        k[(int)KeyCode.Return] = KeyboardKey.Enter;
        k[(int)KeyCode.Escape] = KeyboardKey.Escape;
        k[(int)KeyCode.Space] = KeyboardKey.Space;
        k[(int)KeyCode.Delete] = KeyboardKey.Delete;
        k[(int)KeyCode.Insert] = KeyboardKey.Insert;
        k[(int)KeyCode.Home] = KeyboardKey.Home;
        k[(int)KeyCode.End] = KeyboardKey.End;
        k[(int)KeyCode.PageUp] = KeyboardKey.PageUp;
        k[(int)KeyCode.PageDown] = KeyboardKey.PageDown;
        k[(int)KeyCode.UpArrow] = KeyboardKey.Up;
        k[(int)KeyCode.DownArrow] = KeyboardKey.Down;
        k[(int)KeyCode.LeftArrow] = KeyboardKey.Left;
        k[(int)KeyCode.RightArrow] = KeyboardKey.Right;
        k[(int)KeyCode.LeftShift] = KeyboardKey.LeftShift;
        k[(int)KeyCode.RightShift] = KeyboardKey.RightShift;
        k[(int)KeyCode.LeftControl] = KeyboardKey.LeftControl;
        k[(int)KeyCode.RightControl] = KeyboardKey.RightControl;
        k[(int)KeyCode.LeftAlt] = KeyboardKey.LeftAlt;
        k[(int)KeyCode.RightAlt] = KeyboardKey.RightAlt;
        k[(int)KeyCode.BackQuote] = KeyboardKey.Grave;
        // This loop and the next two need consecutive numbering in both enums: i = 3 pairs Alpha0
        // + 3 with KeyboardKey.Three.
        for (int i = 0; i <= 9; i++)
        {
            k[(int)KeyCode.Alpha0 + i] = KeyboardKey.Zero + i;
        }
        for (int i = 0; i < 26; i++)
        {
            k[(int)KeyCode.A + i] = KeyboardKey.A + i;
        }
        for (int i = 0; i < 12; i++)
        {
            k[(int)KeyCode.F1 + i] = KeyboardKey.F1 + i;
        }
        // A key added to KeyCode without a raylib key here would silently never press: refuse at start instead.
        for (int i = 1; i < k.Length; i++)
        {
            // Slot 0 is exempt, as Poll also starts at 1; an unused number below Count is refused
            // too.
            if (k[i] == KeyboardKey.Null)
            {
                throw new InvalidOperationException($"key {(KeyCode)i} has no raylib key in {nameof(RaylibKeyMap)}");
            }
        }
        return k;
    }
}
