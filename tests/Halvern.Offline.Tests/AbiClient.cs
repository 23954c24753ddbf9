/*
 * Calls the offline library's exports for the tests and records what it calls back. Each wrapper
 * looks its export up by name, casts the address to a cdecl function pointer and keeps text
 * arguments pinned until the call returns; int answers become bool by comparison with zero. In the
 * other direction, static callbacks handed over through the Set exports add lines to one list,
 * which tests read afterwards. That list, the inbound hook and the settings are static, so tests
 * sharing them must not run in parallel and need a reset in between. The compiler cannot check the
 * casts: a changed export signature must be changed here by hand.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Halvern.Offline.Abi;

namespace Halvern.Offline.Tests;

/// <summary>
/// A stand-in client that talks to the offline library only through its export table, as a native caller would:
/// UTF-8 zero-terminated arguments, text results copied at once, callbacks as unmanaged function pointers.
/// </summary>
public static unsafe class AbiClient
{
    /// <summary>Everything the library called back, in order, as "kind:arg|arg".</summary>
    public static List<string> Calls { get; } = new();

    /// <summary>Run inside the inbound callback (re-entrancy tests); its answer is the callback's answer.</summary>
    public static Func<string, string, bool>? OnInbound { get; set; }

    /// <summary>The client's key-value store the library keeps its own settings in (registered by <see cref="RegisterSettings"/>).</summary>
    public static Dictionary<string, string> Settings { get; } = new();

    /// <summary>
    /// Clears only what this class holds; callbacks already registered with the library stay
    /// registered.
    /// </summary>
    public static void Reset()
    {
        Calls.Clear();
        OnInbound = null;
        Settings.Clear();
    }

    /// <summary>Registers the key-value callbacks over <see cref="Settings"/>, as the client does at start.</summary>
    public static void RegisterSettings()
    {
        // A pointer to a static unmanaged method needs no delegate kept alive, so the library may
        // hold it without the garbage collector getting in the way.
        SetFn("SetWriteKeyValueFunction", (nint)(delegate* unmanaged[Cdecl]<byte*, byte*, int>)&OnWriteSetting);
        SetFn("SetReadKeyValueFunction", (nint)(delegate* unmanaged[Cdecl]<byte*, byte*>)&OnReadSetting);
    }

    /// <summary>
    /// Throws on an unknown name, so a missing export shows up as a failed test instead of a jump
    /// to address zero.
    /// </summary>
    public static nint Export(string name) =>
        OfflineExports.TryGetExport(name, out var address) ? address : throw new EntryPointNotFoundException(name);

    /// <summary>Registers every callback, as the client does at start.</summary>
    public static void RegisterCallbacks()
    {
        SetFn("SetStartStateFunction", (nint)(delegate* unmanaged[Cdecl]<byte*, byte*, void>)&OnStart);
        SetFn("SetProxyStateFunction", (nint)(delegate* unmanaged[Cdecl]<byte*, byte*, void>)&OnProxy);
        SetFn("SetErrorStateFunction", (nint)(delegate* unmanaged[Cdecl]<byte*, byte*, void>)&OnErrorState);
        SetFn("SetErrorFunction", (nint)(delegate* unmanaged[Cdecl]<byte*, void>)&OnError);
        SetFn("SetWarningFunction", (nint)(delegate* unmanaged[Cdecl]<byte*, void>)&OnWarning);
        // Unlike the callbacks above, this one returns an int, through which a test can accept or
        // reject the message.
        SetFn("SetReciveJsonRPCFunction", (nint)(delegate* unmanaged[Cdecl]<byte*, byte*, int>)&OnInboundRpc);
    }

    /// <summary>
    /// A raw address, so that a test can pass the same value for adding and for removing a
    /// listener.
    /// </summary>
    public static nint Listener => (nint)(delegate* unmanaged[Cdecl]<byte*, byte*, byte*, uint, void>)&OnDocEvent;

    /// <summary>
    /// Records under "doc2:" instead of "doc:", which shows which of two listeners was called.
    /// </summary>
    public static nint OtherListener => (nint)(delegate* unmanaged[Cdecl]<byte*, byte*, byte*, uint, void>)&OnOtherDocEvent;

    public static bool AppStart(string? folder) => WithText(folder, p => ((delegate* unmanaged[Cdecl]<byte*, int>)Export("AppStart"))(p) != 0);

    public static void AppTrigger() => ((delegate* unmanaged[Cdecl]<void>)Export("AppTrigger"))();

    public static void AppEnd() => ((delegate* unmanaged[Cdecl]<void>)Export("AppEnd"))();

    public static string? AppVersion() => Read(((delegate* unmanaged[Cdecl]<byte*>)Export("AppVersion"))());

    public static bool UnlockMetaReward(uint slot) => ((delegate* unmanaged[Cdecl]<uint, int>)Export("UnlockMetaReward"))(slot) != 0;

    public static bool EnterLoginScreen() => ((delegate* unmanaged[Cdecl]<int>)Export("EnterLoginScreen"))() != 0;

    public static bool UserTokenLogin(string? token) => WithText(token, p => ((delegate* unmanaged[Cdecl]<byte*, int>)Export("UserTokenLogin"))(p) != 0);

    public static bool UserIdLogin(string? id) => WithText(id, p => ((delegate* unmanaged[Cdecl]<byte*, int>)Export("UserIdLogin"))(p) != 0);

    /// <summary>A login with raw bytes (zero-terminated here), as a native caller may send them.</summary>
    public static bool UserIdLoginBytes(byte[] bytes) => WithBytes(bytes, p => ((delegate* unmanaged[Cdecl]<byte*, int>)Export("UserIdLogin"))(p) != 0);

    public static bool UserTokenLoginBytes(byte[] bytes) => WithBytes(bytes, p => ((delegate* unmanaged[Cdecl]<byte*, int>)Export("UserTokenLogin"))(p) != 0);

    /// <summary>
    /// The export returns nothing; the lambda answers true only because TextCall must return a
    /// value.
    /// </summary>
    public static void RequestError(string? code) => WithText(code, p =>
    {
        ((delegate* unmanaged[Cdecl]<byte*, void>)Export("RequestError"))(p);
        return true;
    });

    public static string? GetErrorResult() => Read(((delegate* unmanaged[Cdecl]<byte*>)Export("GetErrorResult"))());

    /// <summary>
    /// The calls are nested so that both texts are still pinned when the export runs.
    /// </summary>
    public static bool SendJsonRPC(string? name, string? json) =>
        WithText(name, n => WithText(json, j => ((delegate* unmanaged[Cdecl]<byte*, byte*, int>)Export("SendJsonRPC"))(n, j) != 0));

    /// <summary>
    /// The answer is turned into a string inside the lambda, because a pointer type cannot be the
    /// type argument of WithText.
    /// </summary>
    public static string? JsonDocFind(string? path) => WithText(path, p => Read(((delegate* unmanaged[Cdecl]<byte*, byte*>)Export("JsonDocFind"))(p)));

    public static string? JsonDocFindInArray(string path, string member) =>
        WithText(path, p => WithText(member, m => Read(((delegate* unmanaged[Cdecl]<byte*, byte*, byte*>)Export("JsonDocFindInArray"))(p, m))));

    public static bool JsonDocSet(string path, string json, out uint alreadyExists)
    {
        // A lambda cannot capture an out parameter, and a captured local moves to the heap, where
        // its address cannot be taken without pinning. Native memory avoids both: the lambda
        // captures only the pointer.
        var existed = (uint*)NativeMemory.Alloc(sizeof(uint));
        try
        {
            *existed = 0;
            var ok = WithText(path, p => WithText(json, j => ((delegate* unmanaged[Cdecl]<byte*, byte*, uint*, int>)Export("JsonDocSet"))(p, j, existed) != 0));
            // Must be read before the finally block frees the memory. It is 0 if the library wrote
            // nothing.
            alreadyExists = *existed;
            return ok;
        }
        finally
        {
            NativeMemory.Free(existed);
        }
    }

    public static bool JsonDocErease(string path) => WithText(path, p => ((delegate* unmanaged[Cdecl]<byte*, int>)Export("JsonDocErease"))(p) != 0);

    public static bool AddListener(string path, nint listener) =>
        WithText(path, p => ((delegate* unmanaged[Cdecl]<byte*, nint, int>)Export("JsonDocAddListener"))(p, listener) != 0);

    public static void RemoveListener(string path, nint listener) => WithText(path, p =>
    {
        ((delegate* unmanaged[Cdecl]<byte*, nint, void>)Export("JsonDocRemListener"))(p, listener);
        return true;
    });

    public static string? JsonGetEntity(ulong id) => Read(((delegate* unmanaged[Cdecl]<ulong, byte*>)Export("JsonGetEntity"))(id));

    public static string? JsonGetEntityComponent(ulong id, string code) =>
        WithText(code, c => Read(((delegate* unmanaged[Cdecl]<ulong, byte*, byte*>)Export("JsonGetEntityComponent"))(id, c)));

    public static (bool Ok, NativeFrameStats Stats) GetFrameStats()
    {
        // The fields start at 99, so a test can tell a value the library wrote from one it left
        // alone. The struct is a local that no lambda captures, so its address can be taken
        // without pinning.
        var stats = new NativeFrameStats { latency = 99, utcOffset = 99 };
        var ok = ((delegate* unmanaged[Cdecl]<NativeFrameStats*, int>)Export("GetFrameStats"))(&stats) != 0;
        return (ok, stats);
    }

    private static void SetFn(string name, nint callback) => ((delegate* unmanaged[Cdecl]<nint, void>)Export(name))(callback);

    /// <summary>
    /// Copies up to the zero byte and gives null for a null pointer. It does not free the native
    /// text.
    /// </summary>
    private static string? Read(byte* text) => Marshal.PtrToStringUTF8((nint)text);

    /// <summary>
    /// Func cannot take a pointer as a type argument, hence a delegate type of its own.
    /// </summary>
    private delegate T TextCall<T>(byte* text);

    /// <summary>
    /// Sends bytes that need not be valid UTF-8, which WithText could not produce. The array is one
    /// longer than the input and its last byte stays 0 as the terminator; a zero inside the input
    /// ends the text earlier for a callee that reads to the terminator.
    /// </summary>
    private static T WithBytes<T>(byte[] bytes, TextCall<T> call)
    {
        var terminated = new byte[bytes.Length + 1];
        bytes.CopyTo(terminated, 0);
        fixed (byte* p = terminated)
        {
            return call(p);
        }
    }

    /// <summary>
    /// Null goes over as a null pointer, and "ab" as the bytes 97, 98, 0. The pointer is valid only
    /// during the call, so nothing may keep it afterwards.
    /// </summary>
    private static T WithText<T>(string? text, TextCall<T> call)
    {
        if (text is null)
        {
            return call(null);
        }
        var bytes = Encoding.UTF8.GetBytes(text + "\0");
        fixed (byte* p = bytes)
        {
            return call(p);
        }
    }

    /// <summary>
    /// Managed code cannot call a method with this attribute directly, only through its pointer,
    /// and its parameters must be blittable, hence int instead of bool. A null value is stored as
    /// an empty string.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnWriteSetting(byte* key, byte* value)
    {
        Settings[Read(key)!] = Read(value) ?? string.Empty;
        return 1;
    }

    // The library frees the answer with the task allocator.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static byte* OnReadSetting(byte* key) =>
        Settings.TryGetValue(Read(key)!, out var value) ? (byte*)Marshal.StringToCoTaskMemUTF8(value) : null;

    /// <summary>
    /// The new state comes first: next "B" and prev "A" give "start:B|A". A null text leaves its
    /// side of the bar blank.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnStart(byte* next, byte* prev) => Calls.Add($"start:{Read(next)}|{Read(prev)}");

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnProxy(byte* next, byte* prev) => Calls.Add($"proxy:{Read(next)}|{Read(prev)}");

    /// <summary>
    /// A change of the error state is recorded as "error:", the message of the error callback as
    /// "onError:", so a search by prefix must pick the right one.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnErrorState(byte* next, byte* prev) => Calls.Add($"error:{Read(next)}|{Read(prev)}");

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnError(byte* text) => Calls.Add($"onError:{Read(text)}");

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnWarning(byte* text) => Calls.Add($"onWarning:{Read(text)}");

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnInboundRpc(byte* name, byte* json)
    {
        var n = Read(name) ?? string.Empty;
        var j = Read(json) ?? string.Empty;
        // Recorded before the hook runs, so whatever the hook causes through further calls stands
        // after this line in the list.
        Calls.Add($"rpc:{n}|{j}");
        try
        {
            // Without a hook each message is accepted.
            return OnInbound is null || OnInbound(n, j) ? 1 : 0;
        }
        catch (Exception failure)
        {
            // An exception must not leave an unmanaged callback, as that would end the process. It
            // is recorded instead and the message is answered with 0, so a failed assertion inside
            // the hook shows only as this line.
            Calls.Add("rpcFailed:" + failure.Message);
            return 0;
        }
    }

    /// <summary>
    /// The key and the param are not recorded, so tests can check only the path and the value.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnDocEvent(byte* key, byte* path, byte* value, uint param) => Calls.Add($"doc:{Read(path)}|{Read(value)}");

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnOtherDocEvent(byte* key, byte* path, byte* value, uint param) => Calls.Add($"doc2:{Read(path)}|{Read(value)}");
}
