using Engine.Inputs;

namespace Halvern.Windows.Automation;

/// <summary>Key names of the "key" step: the engine's key names in any case, or a single letter or digit.</summary>
public static class ScriptKeys
{
    /// <summary>The key and the character it types, as a keyboard would (letters lower case; none for keys that type nothing).</summary>
    public static bool TryParse(string name, out KeyCode key, out char? typed)
    {
        typed = null;
        key = KeyCode.None;
        if (name.Length == 1 && char.IsAsciiLetterOrDigit(name[0]))
        {
            char c = char.ToLowerInvariant(name[0]);
            key = char.IsAsciiDigit(c) ? KeyCode.Alpha0 + (c - '0') : KeyCode.A + (c - 'a');
            typed = c;
            return true;
        }
        if (!Enum.TryParse(name, ignoreCase: true, out key) || key is KeyCode.None or KeyCode.Count || char.IsAsciiDigit(name[0]))
        {
            key = KeyCode.None;
            return false;
        }
        typed = key switch
        {
            >= KeyCode.A and <= KeyCode.Z => (char)('a' + (key - KeyCode.A)),
            >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => (char)('0' + (key - KeyCode.Alpha0)),
            KeyCode.Space => ' ',
            KeyCode.Backspace => '\b',
            KeyCode.Return => '\n',
            _ => null,
        };
        return true;
    }
}
