/*
 * Lets tests call the match exports through unmanaged function pointers, as a native program
 * would, and counts the callbacks that come back. Call, Set and the typed wrappers look an export
 * up by name and turn its int result into a bool. Register hands over the recorders and must run
 * before callbacks can be counted. The counter and the tick hook are static, so they outlive a
 * single test until Register resets them.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Halvern.Offline.Tests.Match;

/// <summary>The match's entry points as a native client calls them, and a recorder of the match callbacks.</summary>
public static unsafe class MatchAbi
{
    /// <summary>How many match callbacks (ticks and entity reports) arrived.</summary>
    public static int Callbacks { get; set; }

    /// <summary>Run inside the logic tick callback.</summary>
    public static Action? OnTick { get; set; }

    /// <summary>Registers the recorder for the logic tick and the entity reports.</summary>
    public static void Register()
    {
        Callbacks = 0;
        OnTick = null;
        // The parameter list in each cast must match both the export's callback type and the
        // recorder below; neither the compiler nor the runtime checks it against the native side.
        Set("SetMatchLogicTickFunction", (nint)(delegate* unmanaged[Cdecl]<nint, void>)&OnLogicTick);
        Set("SetMatchShowEntityFunction", (nint)(delegate* unmanaged[Cdecl]<ulong, nint, float, float, float, float, void>)&OnEntity);
        Set("SetMatchTransformEntityFunction", (nint)(delegate* unmanaged[Cdecl]<ulong, float, float, float, float, void>)&OnTransform);
    }

    public static bool PlayMatch() => Call("PlayMatch");

    public static bool FinishMatchResult() => Call("FinishMatchResult");

    public static bool RequestQuitMatch() => Call("RequestQuitMatch");

    public static bool GetCardData(byte slot)
    {
        // The export writes its record into memory owned by the caller. The 512 bytes leave ample
        // room for the 48-byte card record, whose content is dropped because only the success flag
        // matters here.
        var record = stackalloc byte[512];
        return ((delegate* unmanaged[Cdecl]<byte, byte*, int>)AbiClient.Export("GetCardData"))(slot, record) != 0;
    }

    public static bool MatchPlayCard(byte slot, float x, float z) =>
        ((delegate* unmanaged[Cdecl]<byte, float, float, int>)AbiClient.Export("MatchPlayCard"))(slot, x, z) != 0;

    private static bool Call(string name) => ((delegate* unmanaged[Cdecl]<int>)AbiClient.Export(name))() != 0;

    private static void Set(string name, nint callback) => ((delegate* unmanaged[Cdecl]<nint, void>)AbiClient.Export(name))(callback);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnLogicTick(nint tick)
    {
        // Counted before the hook runs, so a hook that reads Callbacks sees its own tick included.
        // An exception leaving this unmanaged entry point would bring the process down, so hooks
        // must not throw.
        Callbacks++;
        OnTick?.Invoke();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnEntity(ulong id, nint data, float x, float y, float dx, float dy) => Callbacks++;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnTransform(ulong id, float x, float y, float dx, float dy) => Callbacks++;
}
