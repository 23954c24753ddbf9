using System.Runtime.InteropServices;

namespace Halvern.Client.Native;

/// <summary>Copies texts the native library owns (results and callback arguments) into managed strings at once.</summary>
internal static unsafe class NativeText
{
    /// <summary>The zero-terminated UTF-8 text at <paramref name="text"/>, or null for a null pointer.</summary>
    public static string? Read(byte* text) => Marshal.PtrToStringUTF8((nint)text);
}
