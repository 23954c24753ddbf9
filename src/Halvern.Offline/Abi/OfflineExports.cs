/*
 * Maps export names to native function addresses and forwards the calls to the current
 * OfflineLibrary. TryGetExport looks in the lazily built table here first and then in
 * MatchExports. The usual path of an entry point is to decode its UTF-8 arguments, call the
 * library inside a try block and turn the result into a plain native value. The meta exports run
 * through Guarded, which can also report why a call was refused, and the record getters let
 * MetaRecords write straight into the caller's memory. The Set...Function exports store the
 * pointers through which the library calls back.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Halvern.Offline.Abi;

/// <summary>
/// The export table of the offline library: C-convention entry points with the native library's names and shapes.
/// Texts arrive as zero-terminated UTF-8; text results are owned by the library; booleans are 4-byte integers. No
/// exception leaves an entry point: each one catches, reports through the client's error callback and returns its
/// failure value.
/// </summary>
public static unsafe class OfflineExports
{
    /// <summary>
    /// Null until the first lookup through Table, which builds the dictionary and keeps it for
    /// later lookups.
    /// </summary>
    private static Dictionary<string, nint>? table;

    /// <summary>The names of every entry point.</summary>
    public static IReadOnlyCollection<string> Names => Table.Keys.Concat(Match.MatchExports.Names).ToArray();

    /// <summary>The address of the entry point named <paramref name="name"/> (exact, case-sensitive).</summary>
    public static bool TryGetExport(string name, out nint address) =>
        Table.TryGetValue(name, out address) || Match.MatchExports.TryGetExport(name, out address);

    /// <summary>
    /// Read anew on each use, so a call reaches the library instance that is current at that
    /// moment.
    /// </summary>
    private static OfflineLibrary Lib => OfflineLibrary.Current;

    private static Dictionary<string, nint> Table => table ??= Build();

    /// <summary>
    /// A new entry point needs a row here as well as its method, or TryGetExport will not find it.
    /// The function pointer type in the cast has to match the method's parameters, return type and
    /// calling convention, which the compiler checks; the name in the string it does not check. The
    /// strings are the contract with the native caller, so their spelling, such as JsonDocErease,
    /// must stay.
    /// </summary>
    private static Dictionary<string, nint> Build() => new(StringComparer.Ordinal)
    {
        ["AppStart"] = (nint)(delegate* unmanaged[Cdecl]<byte*, int>)&AppStart,
        ["AppTrigger"] = (nint)(delegate* unmanaged[Cdecl]<void>)&AppTrigger,
        ["AppEnd"] = (nint)(delegate* unmanaged[Cdecl]<void>)&AppEnd,
        ["AppVersion"] = (nint)(delegate* unmanaged[Cdecl]<byte*>)&AppVersion,
        ["GetFrameStats"] = (nint)(delegate* unmanaged[Cdecl]<NativeFrameStats*, int>)&GetFrameStats,
        ["SetStartStateFunction"] = (nint)(delegate* unmanaged[Cdecl]<nint, void>)&SetStartStateFunction,
        ["SetProxyStateFunction"] = (nint)(delegate* unmanaged[Cdecl]<nint, void>)&SetProxyStateFunction,
        ["SetErrorStateFunction"] = (nint)(delegate* unmanaged[Cdecl]<nint, void>)&SetErrorStateFunction,
        ["RequestError"] = (nint)(delegate* unmanaged[Cdecl]<byte*, void>)&RequestError,
        ["GetErrorResult"] = (nint)(delegate* unmanaged[Cdecl]<byte*>)&GetErrorResult,
        ["SetErrorFunction"] = (nint)(delegate* unmanaged[Cdecl]<nint, void>)&SetErrorFunction,
        ["SetWarningFunction"] = (nint)(delegate* unmanaged[Cdecl]<nint, void>)&SetWarningFunction,
        ["SetDebugLogFunction"] = (nint)(delegate* unmanaged[Cdecl]<nint, void>)&SetDebugLogFunction,
        ["SetConsoleLogFunction"] = (nint)(delegate* unmanaged[Cdecl]<nint, void>)&SetConsoleLogFunction,
        ["SetDebugPointsFunction"] = (nint)(delegate* unmanaged[Cdecl]<nint, void>)&SetDebugPointsFunction,
        ["SetDebugLinesFunction"] = (nint)(delegate* unmanaged[Cdecl]<nint, void>)&SetDebugLinesFunction,
        ["SetDebugSpheresFunction"] = (nint)(delegate* unmanaged[Cdecl]<nint, void>)&SetDebugSpheresFunction,
        ["SetupDevConsole"] = (nint)(delegate* unmanaged[Cdecl]<int>)&SetupDevConsole,
        ["JsonGetEntity"] = (nint)(delegate* unmanaged[Cdecl]<ulong, byte*>)&JsonGetEntity,
        ["JsonGetEntityComponent"] = (nint)(delegate* unmanaged[Cdecl]<ulong, byte*, byte*>)&JsonGetEntityComponent,
        ["SendJsonRPC"] = (nint)(delegate* unmanaged[Cdecl]<byte*, byte*, int>)&SendJsonRPC,
        ["SetReciveJsonRPCFunction"] = (nint)(delegate* unmanaged[Cdecl]<nint, void>)&SetReciveJsonRPCFunction,
        ["JsonDocSet"] = (nint)(delegate* unmanaged[Cdecl]<byte*, byte*, uint*, int>)&JsonDocSet,
        ["JsonDocErease"] = (nint)(delegate* unmanaged[Cdecl]<byte*, int>)&JsonDocErease,
        ["JsonDocFind"] = (nint)(delegate* unmanaged[Cdecl]<byte*, byte*>)&JsonDocFind,
        ["JsonDocFindInArray"] = (nint)(delegate* unmanaged[Cdecl]<byte*, byte*, byte*>)&JsonDocFindInArray,
        ["JsonDocAddListener"] = (nint)(delegate* unmanaged[Cdecl]<byte*, nint, int>)&JsonDocAddListener,
        ["JsonDocRemListener"] = (nint)(delegate* unmanaged[Cdecl]<byte*, nint, void>)&JsonDocRemListener,
        ["EnterLoginScreen"] = (nint)(delegate* unmanaged[Cdecl]<int>)&EnterLoginScreen,
        ["UserTokenLogin"] = (nint)(delegate* unmanaged[Cdecl]<byte*, int>)&UserTokenLogin,
        ["UserIdLogin"] = (nint)(delegate* unmanaged[Cdecl]<byte*, int>)&UserIdLogin,
        ["SetLoginStateFunction"] = (nint)(delegate* unmanaged[Cdecl]<nint, void>)&SetLoginStateFunction,
        ["SetWriteKeyValueFunction"] = (nint)(delegate* unmanaged[Cdecl]<nint, void>)&SetWriteKeyValueFunction,
        ["SetReadKeyValueFunction"] = (nint)(delegate* unmanaged[Cdecl]<nint, void>)&SetReadKeyValueFunction,
        ["GetMetaPlayerInfo"] = (nint)(delegate* unmanaged[Cdecl]<DllMetaPlayerData*, int>)&GetMetaPlayerInfo,
        ["GetMetaPlayerCards"] = (nint)(delegate* unmanaged[Cdecl]<DllMetaCardsData*, int>)&GetMetaPlayerCards,
        ["GetMetaPlayerDecks"] = (nint)(delegate* unmanaged[Cdecl]<DllMetaDecksData*, int>)&GetMetaPlayerDecks,
        ["GetMetaPlayerRewards"] = (nint)(delegate* unmanaged[Cdecl]<DllMetaRewardsData*, int>)&GetMetaPlayerRewards,
        ["UnlockMetaReward"] = (nint)(delegate* unmanaged[Cdecl]<uint, int>)&UnlockMetaReward,
        ["ConsumeMetaReward"] = (nint)(delegate* unmanaged[Cdecl]<uint, int>)&ConsumeMetaReward,
        ["UpgradeMetaCard"] = (nint)(delegate* unmanaged[Cdecl]<uint, int>)&UpgradeMetaCard,
        ["AddMetaCardToDeck"] = (nint)(delegate* unmanaged[Cdecl]<uint, uint, uint, int>)&AddMetaCardToDeck,
        ["SetMetaActiveDeck"] = (nint)(delegate* unmanaged[Cdecl]<uint, int>)&SetMetaActiveDeck,
        ["SetMetaCallbackFunction"] = (nint)(delegate* unmanaged[Cdecl]<nint, void>)&SetMetaCallbackFunction,
        ["GetFinalAttribute"] = (nint)(delegate* unmanaged[Cdecl]<float, float, float, int, uint, float>)&GetFinalAttribute,
        ["IsShopEntryValid"] = (nint)(delegate* unmanaged[Cdecl]<ulong, int>)&IsShopEntryValid,
    };

    /// <summary>
    /// A null pointer becomes a null string, which is passed on to the library as such. Invalid
    /// UTF-8 bytes become replacement characters here, unlike in TryReadCredential.
    /// </summary>
    private static string? Read(byte* text) => Marshal.PtrToStringUTF8((nint)text);

    /// <summary>
    /// Throws on malformed input, where Encoding.UTF8 would substitute U+FFFD. TryReadCredential
    /// relies on that exception to detect a bad credential.
    /// </summary>
    private static readonly System.Text.UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>A credential as sent, or null with a warning when it is no valid UTF-8: folding it into replacement characters could name another user.</summary>
    private static bool TryReadCredential(byte* text, string export, out string? value)
    {
        value = null;
        // A null pointer counts as read: the method returns true with a null value and leaves the
        // decision about a missing credential to Login.
        if (text == null)
        {
            return true;
        }
        // Finds the length by scanning for the zero byte, so the caller's text must be terminated.
        // The span covers the client's memory without copying it.
        var bytes = MemoryMarshal.CreateReadOnlySpanFromNullTerminated(text);
        try
        {
            // With lenient decoding the bytes 61 FF and 61 FE would both become "a" followed by
            // U+FFFD, so two different credentials would look the same. Strict decoding rejects
            // both.
            value = StrictUtf8.GetString(bytes);
            return true;
        }
        catch (System.Text.DecoderFallbackException)
        {
            Lib.Refuse(export, "the credential is not valid UTF-8");
            return false;
        }
    }

    /// <summary>
    /// Converts to the 4-byte integer that the export signatures use, because a C# bool is not
    /// blittable and cannot appear in an UnmanagedCallersOnly signature.
    /// </summary>
    private static int Bool(bool value) => value ? 1 : 0;

    /// <summary>
    /// UnmanagedCallersOnly methods can be reached only through a function pointer, not by a normal
    /// C# call, so managed code has to go through TryGetExport. An exception that escaped such a
    /// method would end the process, which is why the body is wrapped.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int AppStart(byte* str)
    {
        try
        {
            // A null argument reaches Start as a null string. The caller sees 0 both when Start
            // returns false and when it throws; only the second case goes through Fault.
            return Bool(Lib.Start(Read(str)));
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(AppStart), failure);
            return 0;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void AppTrigger()
    {
        try
        {
            // There is no return value, so a failure inside the trigger shows up only through
            // Fault.
            Lib.Trigger();
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(AppTrigger), failure);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void AppEnd()
    {
        try
        {
            // Like AppTrigger, this answers nothing, so the caller cannot tell from the call
            // itself whether ending succeeded.
            Lib.End();
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(AppEnd), failure);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static byte* AppVersion()
    {
        try
        {
            // Text results pass through Lib.Text, which supplies the native pointer that is
            // returned. The caller must not free it. Null is returned only after a fault.
            return Lib.Text.Set(Lib.Options.Version);
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(AppVersion), failure);
            return null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int GetFrameStats(NativeFrameStats* stats)
    {
        try
        {
            // A null record is reported as a refusal and answered with 0 before anything is
            // written, since writing through the pointer would fail.
            if (stats == null)
            {
                Lib.Refuse(nameof(GetFrameStats), "the record pointer is null");
                return 0;
            }
            // Both fields are written before 1 is returned, so the caller should read the record
            // only on a nonzero answer.
            stats->latency = Lib.Latency;
            stats->utcOffset = Lib.ReportedUtcOffset;
            return 1;
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(GetFrameStats), failure);
            return 0;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void SetStartStateFunction(nint callback)
    {
        try
        {
            // Only the address is stored. The client must keep the function behind it alive as
            // long as the library may call it; for a managed client that means holding on to the
            // delegate.
            Lib.Callbacks.StartState = callback;
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(SetStartStateFunction), failure);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void SetProxyStateFunction(nint callback)
    {
        try
        {
            // A later call replaces the earlier pointer, since there is one field per callback and
            // no list of subscribers.
            Lib.Callbacks.ProxyState = callback;
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(SetProxyStateFunction), failure);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void SetErrorStateFunction(nint callback)
    {
        try
        {
            // This pointer concerns the error state; the one for error messages is stored
            // separately by SetErrorFunction.
            Lib.Callbacks.ErrorState = callback;
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(SetErrorStateFunction), failure);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void RequestError(byte* errorType)
    {
        try
        {
            // A null error type is passed on as null and not rejected here.
            Lib.RequestError(Read(errorType));
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(RequestError), failure);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static byte* GetErrorResult()
    {
        try
        {
            // Returns the library's ErrorCode as text, so the caller has to parse or compare a
            // string and not a number.
            return Lib.Text.Set(Lib.ErrorCode);
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(GetErrorResult), failure);
            return null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void SetErrorFunction(nint callback)
    {
        try
        {
            // The class reports its caught exceptions through the client's error callback, so a
            // client that wants to see early failures should set this one before the others.
            Lib.Callbacks.Error = callback;
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(SetErrorFunction), failure);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void SetWarningFunction(nint callback)
    {
        try
        {
            // Refusals count as warnings and not as errors, so a client that listens only for
            // errors sees just a 0 answer when a call is refused.
            Lib.Callbacks.Warning = callback;
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(SetWarningFunction), failure);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void SetDebugLogFunction(nint callback)
    {
        try
        {
            // Passing 0 removes a callback again, because ClientCallbacks treats a zero pointer as
            // not set.
            Lib.Callbacks.DebugLog = callback;
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(SetDebugLogFunction), failure);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void SetConsoleLogFunction(nint callback)
    {
        try
        {
            // Stored apart from the debug log pointer, so a client that wants both streams has to
            // register twice.
            Lib.Callbacks.ConsoleLog = callback;
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(SetConsoleLogFunction), failure);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void SetDebugPointsFunction(nint callback)
    {
        try
        {
            // The pointer arrives as a bare nint, so nothing verifies its signature here; a
            // function of the wrong shape fails only when it is called.
            Lib.Callbacks.DebugPoints = callback;
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(SetDebugPointsFunction), failure);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void SetDebugLinesFunction(nint callback)
    {
        try
        {
            // The function receives a pointer to the lines, their count as a 4-byte unsigned
            // integer and a NativeColor by value. The array is pinned only during the call, so the
            // client must copy what it wants to keep.
            Lib.Callbacks.DebugLines = callback;
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(SetDebugLinesFunction), failure);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void SetDebugSpheresFunction(nint callback)
    {
        try
        {
            // Takes the same arguments as the line callback plus a final integer, 1 for flat and 0
            // otherwise. An empty array causes no call.
            Lib.Callbacks.DebugSpheres = callback;
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(SetDebugSpheresFunction), failure);
        }
    }

    /// <summary>
    /// Needs no try block, because returning a constant cannot throw.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int SetupDevConsole()
    {
        // The offline library has no console of its own; setting it up always succeeds.
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static byte* JsonGetEntity(ulong id)
    {
        try
        {
            // An unknown id gives a pointer to an empty text and a fault gives null, so the caller
            // can tell the two apart.
            return Lib.Text.Set(Lib.Entities.Get(id) ?? string.Empty);
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(JsonGetEntity), failure);
            return null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static byte* JsonGetEntityComponent(ulong id, byte* rttiFourCC)
    {
        try
        {
            // The component selector is read as ordinary text and may be null. A missing component
            // gives an empty text, as in JsonGetEntity.
            return Lib.Text.Set(Lib.Entities.GetComponent(id, Read(rttiFourCC)) ?? string.Empty);
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(JsonGetEntityComponent), failure);
            return null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int SendJsonRPC(byte* rpcName, byte* jsonData)
    {
        try
        {
            // The integer answers only what SendRequest returned for this call. Requests in the
            // other direction, from library to client, use the pointer stored by
            // SetReciveJsonRPCFunction.
            return Bool(Lib.SendRequest(Read(rpcName), Read(jsonData)));
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(SendJsonRPC), failure);
            return 0;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void SetReciveJsonRPCFunction(nint callback)
    {
        try
        {
            // The function gets a name and a JSON text and returns an integer; nonzero means that
            // a handler took the request. Both texts are valid only during the call.
            Lib.Callbacks.ReciveJsonRpc = callback;
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(SetReciveJsonRPCFunction), failure);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int JsonDocSet(byte* path, byte* json, uint* alreadyExists)
    {
        try
        {
            var ok = Lib.DocSet(Read(path), Read(json), out var existed);
            // The out pointer is optional. When given, it is written even if the set itself was
            // refused, but it stays untouched when DocSet throws, so it should be initialised by
            // the caller.
            if (alreadyExists != null)
            {
                *alreadyExists = existed ? 1u : 0u;
            }
            return Bool(ok);
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(JsonDocSet), failure);
            return 0;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int JsonDocErease(byte* path)
    {
        try
        {
            var text = Read(path);
            // Erasing a path that holds nothing is a refusal with a warning and answers 0, so
            // erasing the same path twice warns the second time.
            if (!Lib.Document.Erase(text))
            {
                Lib.Refuse(nameof(JsonDocErease), $"no value at \"{text}\"");
                return 0;
            }
            return 1;
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(JsonDocErease), failure);
            return 0;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static byte* JsonDocFind(byte* path)
    {
        try
        {
            // A path without a value gives an empty text without a warning, unlike the erase
            // export, so probing for a path is quiet.
            return Lib.Text.Set(Lib.Document.Find(Read(path)) ?? string.Empty);
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(JsonDocFind), failure);
            return null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static byte* JsonDocFindInArray(byte* path, byte* member)
    {
        try
        {
            // Path and member are both decoded leniently and may be null. No match gives an empty
            // text, and null again means a fault.
            return Lib.Text.Set(Lib.Document.FindInArray(Read(path), Read(member)) ?? string.Empty);
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(JsonDocFindInArray), failure);
            return null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int JsonDocAddListener(byte* path, nint listener)
    {
        try
        {
            // The listener is called with key, path, value and a 4-byte parameter. CallListener
            // has no zero check, unlike the other callback calls, so the pointer has to be valid
            // when it is used.
            return Bool(Lib.AddListener(Read(path), listener));
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(JsonDocAddListener), failure);
            return 0;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void JsonDocRemListener(byte* path, nint listener)
    {
        try
        {
            // Takes the same path and pointer pair as the add call. Nothing is returned, so the
            // caller is not told whether a listener was found.
            Lib.RemoveListener(Read(path), listener);
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(JsonDocRemListener), failure);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int EnterLoginScreen()
    {
        try
        {
            // Moves to the login screen through the library; 0 means that it declined or that a
            // fault was reported.
            return Bool(Lib.EnterLoginScreen());
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(EnterLoginScreen), failure);
            return 0;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int UserTokenLogin(byte* userToken)
    {
        try
        {
            // The && stops at a malformed credential: TryReadCredential has then already reported
            // it, Login is not called and the answer is 0.
            return Bool(TryReadCredential(userToken, nameof(UserTokenLogin), out var credential) && Lib.Login(credential, byToken: true));
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(UserTokenLogin), failure);
            return 0;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int UserIdLogin(byte* userId)
    {
        try
        {
            // Differs from the token login only in the flag, which tells Login to take the text as
            // a user id. The export name goes along so that a refusal names the right entry point.
            return Bool(TryReadCredential(userId, nameof(UserIdLogin), out var credential) && Lib.Login(credential, byToken: false));
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(UserIdLogin), failure);
            return 0;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void SetLoginStateFunction(nint callback)
    {
        try
        {
            Lib.Callbacks.LoginState = callback;
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(SetLoginStateFunction), failure);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void SetWriteKeyValueFunction(nint callback)
    {
        try
        {
            // The function gets key and value and returns nonzero when it stored them; 0 is taken
            // as a refusal.
            Lib.Callbacks.WriteKeyValue = callback;
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(SetWriteKeyValueFunction), failure);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void SetReadKeyValueFunction(nint callback)
    {
        try
        {
            // The function must return a text allocated with CoTaskMem, or null for no value. The
            // library copies it and then frees it, so memory from another allocator or a static
            // buffer must not be returned.
            Lib.Callbacks.ReadKeyValue = callback;
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(SetReadKeyValueFunction), failure);
        }
    }
    // The meta exports share one guard: a failure is reported and answers false, and nothing crosses the boundary.
    private static int Guarded(string export, Func<OfflineLibrary, bool> body, Func<string>? reason = null)
    {
        // Both the body and the reason run inside this try block, so an exception from either one
        // ends in Fault and 0.
        try
        {
            var lib = Lib;
            // Taken before the body runs, so the refusal step can compare counts and see whether
            // the body has already warned about this call.
            var before = lib.WarningCount;
            var ok = body(lib);
            // The reason is a function, so its text is built only on refusal and successful calls
            // skip the formatting. An export that passes no reason answers 0 without adding a
            // message.
            if (!ok && reason is not null)
            {
                lib.RefuseUnlessWarned(export, before, reason());
            }
            return Bool(ok);
        }
        catch (Exception failure)
        {
            Lib.Fault(export, failure);
            return 0;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int GetMetaPlayerInfo(DllMetaPlayerData* record)
    {
        // The address is held as an integer, so the lambdas can test it and cast it back to the
        // record type at the point of use.
        var at = (nint)record;
        // The checks run from left to right and stop at the first failure, so the record is
        // written only with a nonzero address, a player and loaded rules. On refusal the caller's
        // memory is untouched.
        return Guarded(nameof(GetMetaPlayerInfo), lib => at != 0 && lib.Player is { } player && lib.Rules is { } rules
            && Fill(() => MetaRecords.Fill(player, rules, lib.Strings, (DllMetaPlayerData*)at)), () => NoRecord(at));
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int GetMetaPlayerCards(DllMetaCardsData* record)
    {
        var at = (nint)record;
        // The caller must supply the full 13,264 bytes (255 × 52 + 4), even if the player owns
        // only a few cards. The cast picks the MetaRecords overload, so it must match the
        // parameter type of the export.
        return Guarded(nameof(GetMetaPlayerCards), lib => at != 0 && lib.Player is { } player && lib.Rules is { } rules
            && Fill(() => MetaRecords.Fill(player, rules, lib.Strings, (DllMetaCardsData*)at)), () => NoRecord(at));
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int GetMetaPlayerDecks(DllMetaDecksData* record)
    {
        var at = (nint)record;
        // Needs no rules and no string store, because a deck record holds only slot numbers and
        // the active index. It therefore works even when the rules are not loaded.
        return Guarded(nameof(GetMetaPlayerDecks), lib => at != 0 && lib.Player is { } player && Fill(() => MetaRecords.Fill(player, (DllMetaDecksData*)at)), () => NoRecord(at));
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int GetMetaPlayerRewards(DllMetaRewardsData* record)
    {
        var at = (nint)record;
        // Rules are needed here for the chest's asset id and for the unlock time of a chest that
        // is still locked.
        return Guarded(nameof(GetMetaPlayerRewards), lib => at != 0 && lib.Player is { } player && lib.Rules is { } rules
            && Fill(() => MetaRecords.Fill(player, rules, lib.Strings, (DllMetaRewardsData*)at)), () => NoRecord(at));
    }

    /// <summary>
    /// Called only after a getter was refused. The address is tested first, so a null pointer is
    /// named as the cause even when no player is logged in either.
    /// </summary>
    private static string NoRecord(nint at) => at == 0 ? "the record pointer is null" : "no player is logged in";

    /// <summary>
    /// Turns a void fill into a true result, so it can stand as the last term of the &amp;&amp;
    /// chains in the record getters.
    /// </summary>
    private static bool Fill(Action fill)
    {
        fill();
        return true;
    }

    /// <summary>
    /// Passes the library's clock along with the slot, so the operation works with the library's
    /// time and not with one sent by the client. The range check is left to UnlockReward; the
    /// reason text names slots 0 to 3 as the ones that can be unlocked.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int UnlockMetaReward(uint slot) =>
        Guarded(nameof(UnlockMetaReward), lib => lib.Operate(nameof(UnlockMetaReward), false, (state, _, ops, outcome) => ops.UnlockReward(state, slot, lib.Clock, outcome)),
            () => $"reward slot {slot} holds no locked chest of slots 0 to 3");

    /// <summary>
    /// Takes the clock for the same reason as the unlock, and fills an outcome object that Operate
    /// supplies.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int ConsumeMetaReward(uint slot) =>
        Guarded(nameof(ConsumeMetaReward), lib => lib.Operate(nameof(ConsumeMetaReward), false, (state, _, ops, outcome) => ops.ConsumeReward(state, slot, lib.Clock, outcome)),
            () => $"reward slot {slot} holds no chest");

    /// <summary>
    /// The slot is an index into the player's cards, the number that GetMetaPlayerCards writes into
    /// each entry, and not a card's static id. Time and outcome play no part, so the lambda ignores
    /// the outcome.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int UpgradeMetaCard(uint slot) =>
        Guarded(nameof(UpgradeMetaCard), lib => lib.Operate(nameof(UpgradeMetaCard), false, (state, _, ops, _) => ops.UpgradeCard(state, slot)),
            () => $"card slot {slot} cannot be upgraded (no such card, a hero, its maximum level, or too few copies or gold)");

    /// <summary>
    /// All three arguments are unsigned integers, so swapping two of them would compile unnoticed.
    /// The order is card slot, position within the deck, deck index, and it must stay the same in
    /// the export, in the call to AddCardToDeck and in the native caller.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int AddMetaCardToDeck(uint cardSlot, uint deckSlot, uint deckIndex) =>
        Guarded(nameof(AddMetaCardToDeck), lib => lib.Operate(nameof(AddMetaCardToDeck), false, (state, _, ops, _) => ops.AddCardToDeck(state, cardSlot, deckSlot, deckIndex)),
            () => $"card slot {cardSlot} cannot stand at position {deckSlot} of deck {deckIndex} (no such card or deck, a hero only at 0, or already in the deck)");

    /// <summary>
    /// The index counts from 0, as does the activeDeck field that GetMetaPlayerDecks reports.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int SetMetaActiveDeck(uint deckIndex) =>
        Guarded(nameof(SetMetaActiveDeck), lib => lib.Operate(nameof(SetMetaActiveDeck), false, (state, _, ops, _) => ops.SetActiveDeck(state, deckIndex)),
            () => $"there is no deck {deckIndex}");

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void SetMetaCallbackFunction(nint callback)
    {
        try
        {
            // Kept in its own field, which ClientCallbacks.Clear resets to 0 together with the
            // others.
            Lib.Callbacks.Meta = callback;
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(SetMetaCallbackFunction), failure);
        }
    }

    /// <summary>
    /// Returns a plain float with no separate error value. Both missing rules and a fault answer
    /// baseVal, so an input of 120 comes back as 120, and only the report shows that no scaling
    /// took place.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static float GetFinalAttribute(float baseVal, float baseMulti, float baseAbs, int cardLevel, uint rarity)
    {
        try
        {
            // Read once into a local, so the null check and the call below use the same rules
            // object.
            var rules = Lib.Rules;
            if (rules is null)
            {
                Lib.ReportWarning("GetFinalAttribute: the game rules did not load; the stored value is answered");
                return baseVal;
            }
            return rules.GetFinalAttribute(baseVal, baseMulti, baseAbs, cardLevel, rarity);
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(GetFinalAttribute), failure);
            return baseVal;
        }
    }

    /// <summary>
    /// Passes no reason to Guarded, so an invalid entry is an ordinary 0 and Guarded adds no
    /// warning. A client can check entries freely, but from the answer alone it cannot tell an
    /// invalid entry from a fault.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int IsShopEntryValid(ulong entry) => Guarded(nameof(IsShopEntryValid), lib => lib.IsShopEntryValid(entry));
}
