using System.Text.Json;
using Halvern.Client.Native;
using Kestrune.Debugging;

namespace Halvern.Manager;

/// <summary>
/// The client's end of the native match: its state, combat mode and clock, and the match imports and requests. Only what
/// the shell and the bridge use exists so far; the match stream's callbacks join it with the match model. The match
/// phase puts one on a scene object named "MatchManager" for as long as the phase lasts.
/// </summary>
public unsafe class MatchManager : StateManager
{
    private static readonly NativeImport finishMatchResult = new("FinishMatchResult");
    private static readonly Action<uint>?[] onTitanOrderResult = new Action<uint>?[3];

    /// <summary>The native match state.</summary>
    public enum EMatchState
    {
        Lobby = 0,
        Counter = 1,
        Combat = 2,
        Result = 3,
    }

    /// <summary>Raised when <see cref="MatchState"/> changes to a different value.</summary>
    public static event Action<EMatchState>? onStateChanged;

    /// <summary>Raised at every report of the combat mode, also when it is unchanged.</summary>
    public static event Action<EMatchCombatState>? onMatchModeChanged;

    /// <summary>The match state last reported.</summary>
    public static EMatchState MatchState { get; private set; } = EMatchState.Lobby;

    /// <summary>The combat mode last reported.</summary>
    public static EMatchCombatState MatchMode { get; private set; } = EMatchCombatState.Normal;

    /// <summary>The phase clock of the last logic tick, in seconds.</summary>
    public static double MatchTime { get; private set; }

    /// <summary>Registers the match callbacks with the native library (none until the match stream is mirrored).</summary>
    public static void SetupDll()
    {
    }

    /// <summary>Tells the library that the result screen has been left; the answer is not used.</summary>
    public static bool FinishMatchResult() => ((delegate* unmanaged[Cdecl]<int>)finishMatchResult.Address)() != 0;

    /// <summary>Sets the match state, raising <see cref="onStateChanged"/> only when it changes.</summary>
    public static void SetMatchState(EMatchState state)
    {
        if (state == MatchState)
        {
            return;
        }
        MatchState = state;
        onStateChanged?.Invoke(state);
    }

    /// <summary>Sets the combat mode and raises <see cref="onMatchModeChanged"/> every time.</summary>
    public static void SetMatchMode(EMatchCombatState mode)
    {
        MatchMode = mode;
        onMatchModeChanged?.Invoke(mode);
    }

    /// <summary>Handler of "MatchRPCResult": calls the pending hero-order answer of the request's rpc number with its result.</summary>
    [RPC("MatchRPCResult")]
    public static void OnMatchRPCResult(string json)
    {
        uint rpc;
        uint result;
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("MatchRPCResult: the request text is not a JSON object");
            }
            rpc = ReadUnsigned(document.RootElement, "rpc");
            result = ReadUnsigned(document.RootElement, "result");
        }
        catch (JsonException failure)
        {
            DebugLogger.LogException(new FormatException($"MatchRPCResult: malformed JSON (byte {failure.BytePositionInLine}): {failure.Message}", failure));
            return;
        }
        catch (FormatException failure)
        {
            DebugLogger.LogException(failure);
            return;
        }
        if (rpc < onTitanOrderResult.Length)
        {
            onTitanOrderResult[rpc]?.Invoke(result);
        }
    }

    /// <summary>Stores the answer callback of a hero order under its rpc number (1 move, 2 attack).</summary>
    internal static void SetOrderResult(uint rpc, Action<uint>? callback) => onTitanOrderResult[rpc] = callback;

    /// <summary>Registers as the active state manager; entering the phase on a result shows the result.</summary>
    protected override void Awake()
    {
        base.Awake();
        if (PluginManager.DllState == "matchresult")
        {
            SetMatchState(EMatchState.Result);
        }
    }

    /// <summary>Leaves the match state for the next match, without events.</summary>
    protected override void OnDestroy()
    {
        MatchState = EMatchState.Lobby;
        MatchMode = EMatchCombatState.Normal;
        MatchTime = 10;
    }

    /// <summary>Back to the state at process start (tests).</summary>
    internal static void Reset()
    {
        MatchState = EMatchState.Lobby;
        MatchMode = EMatchCombatState.Normal;
        MatchTime = 0;
        onStateChanged = null;
        onMatchModeChanged = null;
        Array.Clear(onTitanOrderResult);
    }

    private static uint ReadUnsigned(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var value))
        {
            return 0;
        }
        return value.ValueKind == JsonValueKind.Number && value.TryGetUInt32(out var number)
            ? number
            : throw new FormatException($"MatchRPCResult: \"{name}\" is not an unsigned number");
    }
}
