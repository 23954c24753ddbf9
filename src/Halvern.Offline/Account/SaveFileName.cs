using System.Globalization;
using System.Text;

namespace Halvern.Offline.Account;

/// <summary>
/// A file name from a user id that stays inside its folder: letters, digits, "-" and "_" stay, every other character
/// becomes "~" and its four hexadecimal digits, so two ids never share a file.
/// </summary>
public static class SaveFileName
{
    public static string For(string userId)
    {
        var name = new StringBuilder(userId.Length + 5);
        foreach (var c in userId)
        {
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '_')
            {
                name.Append(c);
            }
            else
            {
                name.Append('~').Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
        }
        return name.Length == 0 ? "~empty" : name.ToString();
    }
}
