using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Halvern.Offline.Account;

/// <summary>
/// A file name from a user id that stays inside its folder: letters, digits, "-" and "_" stay, every other character
/// becomes "~" and its four hexadecimal digits, so two ids never share a file. A name that would pass
/// <see cref="MaxLength"/> (the file system allows 255 bytes, and a save adds its suffixes) is a readable start and the
/// SHA-256 of the whole id instead.
/// </summary>
public static class SaveFileName
{
    public const int MaxLength = 160;

    private const int KeptStart = 32;

    public static string For(string userId)
    {
        ArgumentNullException.ThrowIfNull(userId);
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
        if (name.Length == 0)
        {
            return "~empty";
        }
        if (name.Length <= MaxLength)
        {
            return name.ToString();
        }
        // "~h" never comes from the escapes above ("~" is always followed by four hexadecimal digits), so a hashed name
        // never meets an escaped one.
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(userId))).ToLowerInvariant();
        return name.ToString(0, KeptStart) + "~h" + hash;
    }
}
