using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Mathematics;
using Halvern.Client.Native;
using Kestrune.Debugging;
using Kestrune.Extensions;

namespace Halvern;

/// <summary>
/// The general bridge to the native game library <c>clientdll</c>: start, tick and end, version, the error, warning and
/// debug-drawing callbacks, the player document, named requests both ways and static entity texts. Every import binds by
/// its exact name on first call; every callback catches what it throws, logs it and answers its failure value.
/// </summary>
public static unsafe class DllUtil
{
    public const string c_libName = "clientdll";

    private static readonly NativeImport setDebugPointsFunction = new("SetDebugPointsFunction");
    private static readonly NativeImport setDebugLinesFunction = new("SetDebugLinesFunction");
    private static readonly NativeImport setDebugSpheresFunction = new("SetDebugSpheresFunction");
    private static readonly NativeImport setupDevConsole = new("SetupDevConsole");
    private static readonly NativeImport execDevConsoleCmd = new("ExecDevConsoleCmd");
    private static readonly NativeImport setDevConsoleAddCmdFunction = new("SetDevConsoleAddCmdFunction");
    private static readonly NativeImport jsonGetEntity = new("JsonGetEntity");
    private static readonly NativeImport jsonGetEntityComponent = new("JsonGetEntityComponent");
    private static readonly NativeImport sendJsonRPC = new("SendJsonRPC");
    private static readonly NativeImport setReciveJsonRPCFunction = new("SetReciveJsonRPCFunction");
    private static readonly NativeImport jsonDocSet = new("JsonDocSet");
    private static readonly NativeImport jsonDocErease = new("JsonDocErease");
    private static readonly NativeImport jsonDocFind = new("JsonDocFind");
    private static readonly NativeImport jsonDocFindInArray = new("JsonDocFindInArray");
    private static readonly NativeImport jsonDocAddListener = new("JsonDocAddListener");
    private static readonly NativeImport jsonDocRemListener = new("JsonDocRemListener");
    private static readonly NativeImport appStart = new("AppStart");
    private static readonly NativeImport appTrigger = new("AppTrigger");
    private static readonly NativeImport appEnd = new("AppEnd");
    private static readonly NativeImport appVersion = new("AppVersion");
    private static readonly NativeImport setErrorFunction = new("SetErrorFunction");
    private static readonly NativeImport setWarningFunction = new("SetWarningFunction");
    private static readonly NativeImport setDebugLogFunction = new("SetDebugLogFunction");
    private static readonly NativeImport setConsoleLogFunction = new("SetConsoleLogFunction");

    private static readonly List<Type> extraRpcTypes = new();

    // The listeners that stay registered for the whole run of the library, whichever game asks for them.
    private static readonly HashSet<(string Path, nint Listener)> standingListeners = new();
    private static Dictionary<string, RPCAttribute>? rpcs;

    /// <summary>True from the end of <see cref="DllStart"/> until <see cref="DllEnd"/>.</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>The library's version text, read once at start.</summary>
    public static string VersionStr { get; private set; } = string.Empty;

    /// <summary>The inbound handler table; null until the first inbound request.</summary>
    internal static IReadOnlyDictionary<string, RPCAttribute>? Rpcs => rpcs;

    /// <summary>
    /// Registers the callbacks, starts the library with "Data/", reads its version and sets up its console. Once only;
    /// false when the library refused to start (its data could not be read), and then nothing else is set up.
    /// </summary>
    public static bool DllStart()
    {
        if (IsInitialized)
        {
            return true;
        }
        Call(setErrorFunction, (nint)(delegate* unmanaged[Cdecl]<byte*, void>)&OnError);
        Call(setWarningFunction, (nint)(delegate* unmanaged[Cdecl]<byte*, void>)&OnWarning);
        Call(setDebugLinesFunction, (nint)(delegate* unmanaged[Cdecl]<LineData*, uint, Color, void>)&OnDebugLines);
        Call(setDebugSpheresFunction, (nint)(delegate* unmanaged[Cdecl]<SphereData*, uint, Color, int, void>)&OnDebugSpheres);
        Call(setReciveJsonRPCFunction, (nint)(delegate* unmanaged[Cdecl]<byte*, byte*, int>)&OnReciveJsonRPC);
        if (!AppStart("Data/"))
        {
            return false;
        }
        VersionStr = NativeText.Read(((delegate* unmanaged[Cdecl]<byte*>)appVersion.Address)()) ?? string.Empty;
        SetupDevConsole();
        IsInitialized = true;
        return true;
    }

    /// <summary>The library's tick, once per frame.</summary>
    public static void DllUpdate() => ((delegate* unmanaged[Cdecl]<void>)appTrigger.Address)();

    /// <summary>Marks the bridge not initialised, then ends the library.</summary>
    public static void DllEnd()
    {
        IsInitialized = false;
        standingListeners.Clear();
        ((delegate* unmanaged[Cdecl]<void>)appEnd.Address)();
    }

    /// <summary>
    /// The version numbers of <see cref="VersionStr"/>: from its second character up to the first ")". A text without ")"
    /// gives everything after its leading "(" (or the whole text when it has none).
    /// </summary>
    public static string GetVersion() => VersionOf(VersionStr);

    internal static string VersionOf(string text)
    {
        var start = text.StartsWith('(') ? 1 : 0;
        var close = text.IndexOf(')', start);
        return close < 0 ? text.Substring(start) : text.Substring(start, close - start);
    }

    /// <summary>Sends a named request; false when the library did not accept it.</summary>
    public static bool SendJsonRPC(string rpcName, string? jsonData)
    {
        Span<byte> a = stackalloc byte[Utf8Arg.Scratch];
        Span<byte> b = stackalloc byte[Utf8Arg.Scratch];
        using var name = new Utf8Arg(rpcName, a);
        using var json = new Utf8Arg(jsonData, b);
        return ((delegate* unmanaged[Cdecl]<byte*, byte*, int>)sendJsonRPC.Address)(name.Pointer, json.Pointer) != 0;
    }

    /// <summary>The JSON text at <paramref name="path"/> of the player document; false when it is empty or absent.</summary>
    public static bool JsonDocGet(string path, out string? json)
    {
        Span<byte> a = stackalloc byte[Utf8Arg.Scratch];
        using var p = new Utf8Arg(path, a);
        json = NativeText.Read(((delegate* unmanaged[Cdecl]<byte*, byte*>)jsonDocFind.Address)(p.Pointer));
        return !string.IsNullOrEmpty(json);
    }

    /// <summary>The element that <paramref name="member"/> names in the array at <paramref name="path"/>; false when none.</summary>
    public static bool JsonDocGetFromArray(string path, string member, out string? json)
    {
        Span<byte> a = stackalloc byte[Utf8Arg.Scratch];
        Span<byte> b = stackalloc byte[Utf8Arg.Scratch];
        using var p = new Utf8Arg(path, a);
        using var m = new Utf8Arg(member, b);
        json = NativeText.Read(((delegate* unmanaged[Cdecl]<byte*, byte*, byte*>)jsonDocFindInArray.Address)(p.Pointer, m.Pointer));
        return !string.IsNullOrEmpty(json);
    }

    /// <summary>Sets the JSON text at <paramref name="path"/>; <paramref name="alreadyExists"/> is non-zero when it replaced a value.</summary>
    public static bool JsonDocSet(string path, string json, out uint alreadyExists)
    {
        Span<byte> a = stackalloc byte[Utf8Arg.Scratch];
        Span<byte> b = stackalloc byte[Utf8Arg.Scratch];
        using var p = new Utf8Arg(path, a);
        using var j = new Utf8Arg(json, b);
        uint existed = 0;
        var ok = ((delegate* unmanaged[Cdecl]<byte*, byte*, uint*, int>)jsonDocSet.Address)(p.Pointer, j.Pointer, &existed) != 0;
        alreadyExists = existed;
        return ok;
    }

    /// <summary>Erases the value at <paramref name="path"/>; false when nothing was there.</summary>
    public static bool JsonDocErease(string path)
    {
        Span<byte> a = stackalloc byte[Utf8Arg.Scratch];
        using var p = new Utf8Arg(path, a);
        return ((delegate* unmanaged[Cdecl]<byte*, int>)jsonDocErease.Address)(p.Pointer) != 0;
    }

    /// <summary>Adds a document listener (a <c>JsonDocEventDelegate</c> function pointer); false before the library has started.</summary>
    public static bool AddListenerToData(string path, nint listener)
    {
        if (!IsInitialized)
        {
            return false;
        }
        Span<byte> a = stackalloc byte[Utf8Arg.Scratch];
        using var p = new Utf8Arg(path, a);
        return ((delegate* unmanaged[Cdecl]<byte*, nint, int>)jsonDocAddListener.Address)(p.Pointer, listener) != 0;
    }

    /// <summary>
    /// Adds a document listener that stays until the library ends, once however often it is asked for; nothing before
    /// the library has started.
    /// </summary>
    public static void AddStandingListenerToData(string path, nint listener)
    {
        if (!standingListeners.Contains((path, listener)) && AddListenerToData(path, listener))
        {
            standingListeners.Add((path, listener));
        }
    }

    /// <summary>Removes a document listener; nothing before the library has started.</summary>
    public static void RemoveListenerToData(string path, nint listener)
    {
        if (!IsInitialized)
        {
            return;
        }
        Span<byte> a = stackalloc byte[Utf8Arg.Scratch];
        using var p = new Utf8Arg(path, a);
        ((delegate* unmanaged[Cdecl]<byte*, nint, void>)jsonDocRemListener.Address)(p.Pointer, listener);
    }

    /// <summary>The JSON text of the static entity <paramref name="id"/> (empty when the library has none).</summary>
    public static string JsonGetEntity(ulong id) =>
        NativeText.Read(((delegate* unmanaged[Cdecl]<ulong, byte*>)jsonGetEntity.Address)(id)) ?? string.Empty;

    /// <summary>The JSON text of one component (four-character code) of a static entity.</summary>
    public static string JsonGetEntityComponent(ulong id, string rttiFourCC)
    {
        Span<byte> a = stackalloc byte[Utf8Arg.Scratch];
        using var code = new Utf8Arg(rttiFourCC, a);
        return NativeText.Read(((delegate* unmanaged[Cdecl]<ulong, byte*, byte*>)jsonGetEntityComponent.Address)(id, code.Pointer)) ?? string.Empty;
    }

    /// <summary>Sets up the library's developer console; the answer is not checked by the start.</summary>
    public static bool SetupDevConsole() => ((delegate* unmanaged[Cdecl]<int>)setupDevConsole.Address)() != 0;

    /// <summary>Runs a developer-console command in the library.</summary>
    public static bool ExecDevConsoleCmd(string cmd)
    {
        Span<byte> a = stackalloc byte[Utf8Arg.Scratch];
        using var c = new Utf8Arg(cmd, a);
        return ((delegate* unmanaged[Cdecl]<byte*, int>)execDevConsoleCmd.Address)(c.Pointer) != 0;
    }

    /// <summary>Hands the library an <c>AddConsoleCmdDelegate</c> function pointer.</summary>
    public static void SetDevConsoleAddCmdFunction(nint callback) => Call(setDevConsoleAddCmdFunction, callback);

    /// <summary>Hands the library a <c>DebugPointsDelegate</c>; the start does not register one.</summary>
    public static void SetDebugPointsFunction() =>
        Call(setDebugPointsFunction, (nint)(delegate* unmanaged[Cdecl]<PointData*, uint, Color, void>)&OnDebugPoints);

    /// <summary>Hands the library a debug-log <c>StringDelegate</c>; the start does not register one.</summary>
    public static void SetDebugLogFunction() => Call(setDebugLogFunction, (nint)(delegate* unmanaged[Cdecl]<byte*, void>)&OnDebugLog);

    /// <summary>Hands the library a console-log <c>StringDelegate</c>; the start does not register one.</summary>
    public static void SetConsoleLogFunction() => Call(setConsoleLogFunction, (nint)(delegate* unmanaged[Cdecl]<byte*, void>)&OnConsoleLog);

    /// <summary>Handler of the inbound request "TestRPC": does nothing.</summary>
    [RPC("TestRPC")]
    public static void TestRPC(string json)
    {
    }

    /// <summary>Returns the bridge to its state before start (tests): not initialised, no version, no handler table.</summary>
    internal static void Reset()
    {
        IsInitialized = false;
        VersionStr = string.Empty;
        standingListeners.Clear();
        rpcs = null;
        extraRpcTypes.Clear();
    }

    /// <summary>Lets the handler table also search <paramref name="type"/> (tests with their own handlers).</summary>
    internal static void AddRpcType(Type type)
    {
        if (!extraRpcTypes.Contains(type))
        {
            extraRpcTypes.Add(type);
            rpcs = null;
        }
    }

    /// <summary>Builds the inbound handler table (once, on the first inbound request).</summary>
    internal static void RegisterRPCAttributes()
    {
        rpcs = RpcRegistry.Build(RpcRegistry.TypesOf(new[] { typeof(DllUtil).Assembly }).Concat(extraRpcTypes));
    }

    private static bool AppStart(string str)
    {
        Span<byte> a = stackalloc byte[Utf8Arg.Scratch];
        using var s = new Utf8Arg(str, a);
        return ((delegate* unmanaged[Cdecl]<byte*, int>)appStart.Address)(s.Pointer) != 0;
    }

    private static void Call(NativeImport import, nint callback) =>
        ((delegate* unmanaged[Cdecl]<nint, void>)import.Address)(callback);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnError(byte* str)
    {
        try
        {
            DebugLogger.LogException(new DllErrorException(NativeText.Read(str) ?? string.Empty));
        }
        catch (Exception failure)
        {
            LogQuietly(failure);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnWarning(byte* str)
    {
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnDebugLog(byte* str)
    {
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnConsoleLog(byte* str)
    {
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnDebugPoints(PointData* data, uint size, Color color)
    {
        try
        {
            for (var i = 0; i < size; i++)
            {
                DebugExtension.DebugPoint(data[i].point, color, data[i].size, 0f, true);
            }
        }
        catch (Exception failure)
        {
            LogQuietly(failure);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnDebugLines(LineData* data, uint size, Color color)
    {
        try
        {
            for (var i = 0; i < size; i++)
            {
                DebugExtension.DebugLine(data[i].start, data[i].end, color, 0f, true);
            }
        }
        catch (Exception failure)
        {
            LogQuietly(failure);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnDebugSpheres(SphereData* data, uint size, Color color, int flat)
    {
        try
        {
            for (var i = 0; i < size; i++)
            {
                if (flat != 0)
                {
                    DebugExtension.DebugCircle(data[i].point, color, data[i].radii, 0f, true);
                }
                else
                {
                    DebugExtension.DebugWireSphere(data[i].point, color, data[i].radii, 0f, true);
                }
            }
        }
        catch (Exception failure)
        {
            LogQuietly(failure);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnReciveJsonRPC(byte* rpcName, byte* jsonData)
    {
        try
        {
            if (rpcs is null)
            {
                RegisterRPCAttributes();
            }
            var name = NativeText.Read(rpcName);
            var json = NativeText.Read(jsonData) ?? string.Empty;
            if (name is null || !rpcs!.TryGetValue(name, out var rpc) || rpc.m_callback is null)
            {
                return 0;
            }
            rpc.m_callback(json);
            return 1;
        }
        catch (Exception failure)
        {
            LogQuietly(failure);
            return 0;
        }
    }

    // Nothing may cross back into the library: even a failing log hook stops here.
    private static void LogQuietly(Exception failure)
    {
        try
        {
            DebugLogger.LogException(failure);
        }
        catch (Exception)
        {
            // The logger itself failed; the library must still get its answer.
        }
    }

    /// <summary>One debug point (16 bytes): position and scale.</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    public struct PointData
    {
        public Vector3 point;
        public float size;
    }

    /// <summary>One debug line (24 bytes): start and end.</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    public struct LineData
    {
        public Vector3 start;
        public Vector3 end;
    }

    /// <summary>One debug sphere (16 bytes): centre and radius.</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    public struct SphereData
    {
        public Vector3 point;
        public float radii;
    }
}
