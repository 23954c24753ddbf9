namespace Halvern.Offline.Abi;

/// <summary>
/// The function pointers the client handed over, and the calls through them. Texts go out as zero-terminated UTF-8 copies
/// that live for the call only. A callback that was never set is skipped.
/// </summary>
internal sealed unsafe class ClientCallbacks
{
    private const int Scratch = 512;

    public nint StartState;
    public nint ProxyState;
    public nint ErrorState;
    public nint Error;
    public nint Warning;
    public nint DebugLog;
    public nint ConsoleLog;
    public nint DebugPoints;
    public nint DebugLines;
    public nint DebugSpheres;
    public nint ReciveJsonRpc;
    public nint LoginState;
    public nint WriteKeyValue;
    public nint ReadKeyValue;
    public nint Meta;

    /// <summary>Asks the client to store a setting; false when no callback is set or the client refused.</summary>
    public bool CallWriteKeyValue(string key, string value)
    {
        if (WriteKeyValue == 0)
        {
            return false;
        }
        Span<byte> a = stackalloc byte[Scratch];
        Span<byte> b = stackalloc byte[Scratch];
        using var k = new TempUtf8(key, a);
        using var v = new TempUtf8(value, b);
        return ((delegate* unmanaged[Cdecl]<byte*, byte*, int>)WriteKeyValue)(k.Pointer, v.Pointer) != 0;
    }

    /// <summary>
    /// Reads a setting from the client. The client hands over a text it allocated with the platform's task allocator
    /// (CoTaskMem), which the library copies and frees.
    /// </summary>
    public string? CallReadKeyValue(string key)
    {
        if (ReadKeyValue == 0)
        {
            return null;
        }
        Span<byte> a = stackalloc byte[Scratch];
        using var k = new TempUtf8(key, a);
        var text = ((delegate* unmanaged[Cdecl]<byte*, byte*>)ReadKeyValue)(k.Pointer);
        if (text == null)
        {
            return null;
        }
        try
        {
            return System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)text);
        }
        finally
        {
            System.Runtime.InteropServices.Marshal.FreeCoTaskMem((nint)text);
        }
    }

    public static void CallState(nint callback, string newState, string prevState)
    {
        if (callback == 0)
        {
            return;
        }
        Span<byte> a = stackalloc byte[Scratch];
        Span<byte> b = stackalloc byte[Scratch];
        using var next = new TempUtf8(newState, a);
        using var prev = new TempUtf8(prevState, b);
        ((delegate* unmanaged[Cdecl]<byte*, byte*, void>)callback)(next.Pointer, prev.Pointer);
    }

    public static void CallText(nint callback, string text)
    {
        if (callback == 0)
        {
            return;
        }
        Span<byte> a = stackalloc byte[Scratch];
        using var value = new TempUtf8(text, a);
        ((delegate* unmanaged[Cdecl]<byte*, void>)callback)(value.Pointer);
    }

    /// <returns>The client's answer: whether a handler took the request; false when no callback is set.</returns>
    public bool CallInbound(string name, string? json)
    {
        if (ReciveJsonRpc == 0)
        {
            return false;
        }
        Span<byte> a = stackalloc byte[Scratch];
        Span<byte> b = stackalloc byte[Scratch];
        using var n = new TempUtf8(name, a);
        using var j = new TempUtf8(json, b);
        return ((delegate* unmanaged[Cdecl]<byte*, byte*, int>)ReciveJsonRpc)(n.Pointer, j.Pointer) != 0;
    }

    public static void CallListener(nint listener, string key, string path, string value, uint param)
    {
        Span<byte> a = stackalloc byte[Scratch];
        Span<byte> b = stackalloc byte[Scratch];
        Span<byte> c = stackalloc byte[Scratch];
        using var k = new TempUtf8(key, a);
        using var p = new TempUtf8(path, b);
        using var v = new TempUtf8(value, c);
        ((delegate* unmanaged[Cdecl]<byte*, byte*, byte*, uint, void>)listener)(k.Pointer, p.Pointer, v.Pointer, param);
    }

    public void CallDebugLines(NativeLineData[] lines, NativeColor color)
    {
        if (DebugLines == 0 || lines.Length == 0)
        {
            return;
        }
        fixed (NativeLineData* data = lines)
        {
            ((delegate* unmanaged[Cdecl]<NativeLineData*, uint, NativeColor, void>)DebugLines)(data, (uint)lines.Length, color);
        }
    }

    public void CallDebugSpheres(NativeSphereData[] spheres, NativeColor color, bool flat)
    {
        if (DebugSpheres == 0 || spheres.Length == 0)
        {
            return;
        }
        fixed (NativeSphereData* data = spheres)
        {
            ((delegate* unmanaged[Cdecl]<NativeSphereData*, uint, NativeColor, int, void>)DebugSpheres)(data, (uint)spheres.Length, color, flat ? 1 : 0);
        }
    }

    public void Clear()
    {
        StartState = ProxyState = ErrorState = Error = Warning = DebugLog = ConsoleLog = 0;
        DebugPoints = DebugLines = DebugSpheres = ReciveJsonRpc = LoginState = WriteKeyValue = ReadKeyValue = Meta = 0;
    }
}
