/*
 * Hands native callers the match functions as cdecl addresses looked up by name. A caller passes a
 * name to TryGetExport and calls the address it gets back. The setters store raw callback pointers
 * in the delivery's callbacks, while the other functions forward to the current library's
 * MatchHost and turn its bool into 1 or 0. Refusals and caught exceptions are recorded on the
 * library, so the caller itself sees only the 0. Reports that a call gives rise to wait in the
 * host's outbox until its Trigger runs, so they do not arrive inside the call.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Halvern.Offline.Match.Records;

namespace Halvern.Offline.Match;

/// <summary>
/// The match's entry points: the 21 callback setters, the 9 match functions and the match requests. No exception
/// leaves an entry point.
/// </summary>
public static unsafe class MatchExports
{
    /// <summary>
    /// Built at the first read of Table and then kept. It holds only addresses of static methods,
    /// so it does not depend on which library is current.
    /// </summary>
    private static Dictionary<string, nint>? table;

    public static IReadOnlyCollection<string> Names => Table.Keys;

    /// <summary>
    /// The lookup is ordinal, so a name in another letter case is not found; the result is then
    /// false and the address 0.
    /// </summary>
    public static bool TryGetExport(string name, out nint address) => Table.TryGetValue(name, out address);

    /// <summary>
    /// Read anew on each call and not cached, so an address handed out earlier still acts on
    /// whichever library is current when it is called.
    /// </summary>
    private static OfflineLibrary Lib => OfflineLibrary.Current;

    private static MatchHost Host => Lib.Match;

    private static MatchCallbacks Cb => Lib.Match.Delivery.Callbacks;

    /// <summary>
    /// Each cast spells out the parameters, return type and calling convention of its method, and
    /// the compiler rejects a mismatch, so change both together. The native caller has no such
    /// check and must follow by hand. A name entered twice would silently keep the later address.
    /// </summary>
    private static Dictionary<string, nint> Table => table ??= new(StringComparer.Ordinal)
    {
        ["SetMatchCallbackFunction"] = (nint)(delegate* unmanaged[Cdecl]<nint, void>)&SetCallback,
        ["SetMatchLogicTickFunction"] = (nint)(delegate* unmanaged[Cdecl]<nint, void>)&SetLogicTick,
        ["SetMatchAddPlayerFunction"] = (nint)(delegate* unmanaged[Cdecl]<nint, void>)&SetAddPlayer,
        ["SetMatchRemPlayerFunction"] = (nint)(delegate* unmanaged[Cdecl]<nint, void>)&SetRemPlayer,
        ["SetMatchPlayerOrdersFunction"] = (nint)(delegate* unmanaged[Cdecl]<nint, void>)&SetPlayerOrders,
        ["SetMatchShowInstanceFunction"] = (nint)(delegate* unmanaged[Cdecl]<nint, void>)&SetShowInstance,
        ["SetMatchHideInstanceFunction"] = (nint)(delegate* unmanaged[Cdecl]<nint, void>)&SetHideInstance,
        ["SetMatchShowDeploymentFunction"] = (nint)(delegate* unmanaged[Cdecl]<nint, void>)&SetShowDeployment,
        ["SetMatchHideDeploymentFunction"] = (nint)(delegate* unmanaged[Cdecl]<nint, void>)&SetHideDeployment,
        ["SetMatchShowEntityFunction"] = (nint)(delegate* unmanaged[Cdecl]<nint, void>)&SetShowEntity,
        ["SetMatchTransformEntityFunction"] = (nint)(delegate* unmanaged[Cdecl]<nint, void>)&SetTransformEntity,
        ["SetMatchHideEntityFunction"] = (nint)(delegate* unmanaged[Cdecl]<nint, void>)&SetHideEntity,
        ["SetMatchDeathEntityFunction"] = (nint)(delegate* unmanaged[Cdecl]<nint, void>)&SetDeathEntity,
        ["SetMatchTargetEntityFunction"] = (nint)(delegate* unmanaged[Cdecl]<nint, void>)&SetTargetEntity,
        ["SetMatchUseSkillEntityFunction"] = (nint)(delegate* unmanaged[Cdecl]<nint, void>)&SetUseSkillEntity,
        ["SetMatchEndSkillEntityFunction"] = (nint)(delegate* unmanaged[Cdecl]<nint, void>)&SetEndSkillEntity,
        ["SetMatchResultSkillEntityFunction"] = (nint)(delegate* unmanaged[Cdecl]<nint, void>)&SetResultSkillEntity,
        ["SetMatchChainSkillEntityFunction"] = (nint)(delegate* unmanaged[Cdecl]<nint, void>)&SetChainSkillEntity,
        ["SetMatchImpactAreaSkillFunction"] = (nint)(delegate* unmanaged[Cdecl]<nint, void>)&SetImpactAreaSkill,
        ["SetMatchAttrUpdateEntityFunction"] = (nint)(delegate* unmanaged[Cdecl]<nint, void>)&SetAttrUpdateEntity,
        ["SetMatchReciveChatMsgFunction"] = (nint)(delegate* unmanaged[Cdecl]<nint, void>)&SetReciveChatMsg,
        ["GetMatchEntityAttr"] = (nint)(delegate* unmanaged[Cdecl]<ulong, DllMatchEntityAttributes*, int>)&GetMatchEntityAttr,
        ["GetMatchTitanAttr"] = (nint)(delegate* unmanaged[Cdecl]<ulong, DllMatchTitanAttributes*, int>)&GetMatchTitanAttr,
        ["GetCardData"] = (nint)(delegate* unmanaged[Cdecl]<byte, DllCardData*, int>)&GetCardData,
        ["MatchPlayCard"] = (nint)(delegate* unmanaged[Cdecl]<byte, float, float, int>)&MatchPlayCard,
        ["RequestQuitMatch"] = (nint)(delegate* unmanaged[Cdecl]<int>)&RequestQuitMatch,
        ["GetMatchSpawnGridData"] = (nint)(delegate* unmanaged[Cdecl]<byte, byte*, int, byte*, int, int>)&GetMatchSpawnGridData,
        ["GetMatchResultData"] = (nint)(delegate* unmanaged[Cdecl]<DllMatchResultData*, int>)&GetMatchResultData,
        ["FinishMatchResult"] = (nint)(delegate* unmanaged[Cdecl]<int>)&FinishMatchResult,
        ["MatchChatMsg"] = (nint)(delegate* unmanaged[Cdecl]<byte*, int>)&MatchChatMsg,
        ["PlayMatch"] = (nint)(delegate* unmanaged[Cdecl]<int>)&PlayMatch,
    };

    /// <summary>
    /// UnmanagedCallersOnly means managed code cannot call these methods directly; they are reached
    /// through the table's addresses. Each setter stores the pointer as given, zero included, and a
    /// later call replaces the earlier value.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void SetCallback(nint f) => Cb.Callback = f;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void SetLogicTick(nint f) => Cb.LogicTick = f;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void SetAddPlayer(nint f) => Cb.AddPlayer = f;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void SetRemPlayer(nint f) => Cb.RemPlayer = f;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void SetPlayerOrders(nint f) => Cb.PlayerOrders = f;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void SetShowInstance(nint f) => Cb.ShowInstance = f;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void SetHideInstance(nint f) => Cb.HideInstance = f;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void SetShowDeployment(nint f) => Cb.ShowDeployment = f;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void SetHideDeployment(nint f) => Cb.HideDeployment = f;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void SetShowEntity(nint f) => Cb.ShowEntity = f;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void SetTransformEntity(nint f) => Cb.TransformEntity = f;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void SetHideEntity(nint f) => Cb.HideEntity = f;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void SetDeathEntity(nint f) => Cb.DeathEntity = f;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void SetTargetEntity(nint f) => Cb.TargetEntity = f;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void SetUseSkillEntity(nint f) => Cb.UseSkillEntity = f;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void SetEndSkillEntity(nint f) => Cb.EndSkillEntity = f;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void SetResultSkillEntity(nint f) => Cb.ResultSkillEntity = f;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void SetChainSkillEntity(nint f) => Cb.ChainSkillEntity = f;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void SetImpactAreaSkill(nint f) => Cb.ImpactAreaSkill = f;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void SetAttrUpdateEntity(nint f) => Cb.AttrUpdateEntity = f;

    /// <summary>
    /// The spelling "Recive" is part of the exported name, so correcting it in the table would make
    /// the callers' lookup fail.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void SetReciveChatMsg(nint f) => Cb.ReciveChatMsg = f;

    /// <summary>
    /// Copies a snapshot of one unit into the caller's record. The host fills a local first, so on
    /// a 0 the caller's memory is untouched. A finished match stays current until its result screen
    /// is left, so its units can still be looked up until then.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int GetMatchEntityAttr(ulong id, DllMatchEntityAttributes* record)
    {
        try
        {
            // Taken before the host is asked, so that RefuseUnlessWarned can compare it with the
            // count after the call.
            var before = Lib.WarningCount;
            // The null test comes first and short-circuits, so no snapshot is made when there is
            // nowhere to write it.
            if (record == null || !Host.EntityAttributes(id, out var data))
            {
                Lib.RefuseUnlessWarned(nameof(GetMatchEntityAttr), before, record == null ? "the record pointer is null" : $"no entity {id} in a running match");
                return 0;
            }
            *record = data;
            return 1;
        }
        catch (Exception failure)
        {
            // An exception must stop here: one that escapes an UnmanagedCallersOnly method into
            // native code ends the process.
            Lib.Fault(nameof(GetMatchEntityAttr), failure);
            return 0;
        }
    }

    /// <summary>
    /// Answers for heroes only; the id of another kind of unit is refused like an unknown one. The
    /// host writes state, targetId, targetPosX and targetPosY straight into the caller's record and
    /// sets nothing else. A hero without a target unit gets targetId 0.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int GetMatchTitanAttr(ulong id, DllMatchTitanAttributes* record)
    {
        try
        {
            // The null test has to stand before the call, because the host receives the caller's
            // memory by reference and writes through it.
            if (record != null && Host.TitanAttributes(id, ref *record))
            {
                return 1;
            }
            Lib.Refuse(nameof(GetMatchTitanAttr), record == null ? "the record pointer is null" : $"no hero {id} in a running match");
            return 0;
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(GetMatchTitanAttr), failure);
            return 0;
        }
    }

    /// <summary>
    /// Describes a card in the human's hand. Slots run from 0 to 4, and the host turns down a
    /// higher one before it reads the hand. The record is written only on success.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int GetCardData(byte slot, DllCardData* record)
    {
        try
        {
            if (record == null || !Host.CardData(slot, out var data))
            {
                Lib.Refuse(nameof(GetCardData), record == null ? "the record pointer is null" : $"no card in hand slot {slot} of a running match");
                return 0;
            }
            *record = data;
            return 1;
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(GetCardData), failure);
            return 0;
        }
    }

    /// <summary>
    /// Passes the point on as the field's two axes; 1 means the match's QueuePlay accepted the
    /// card. The host first refuses a point that is not finite or lies off the field: (9, 18) is
    /// still on it, (9.5, 0) is not.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int MatchPlayCard(byte slot, float x, float y)
    {
        try
        {
            // The host records its own refusal for a point off the field. The count from before
            // the call lets the general message below be left out in that case.
            var before = Lib.WarningCount;
            if (Host.PlayCard(slot, x, y))
            {
                return 1;
            }
            Lib.RefuseUnlessWarned(nameof(MatchPlayCard), before, $"slot {slot} at ({x}, {y}): not in combat, no such card in hand, too little energy, already played, or a closed place");
            return 0;
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(MatchPlayCard), failure);
            return 0;
        }
    }

    /// <summary>
    /// Covers two cases. A request still waiting is dropped and the state returns to the lobby. A
    /// running match is forfeited by the human, but stays current with its result until
    /// FinishMatchResult is called. A match that has already ended gives 0.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int RequestQuitMatch()
    {
        try
        {
            if (Host.Quit())
            {
                return 1;
            }
            Lib.Refuse(nameof(RequestQuitMatch), "no match is asked for or running");
            return 0;
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(RequestQuitMatch), failure);
            return 0;
        }
    }

    /// <summary>
    /// The buffers need at least 648 bytes for cells and 7 for areas; longer ones are accepted and
    /// only that many bytes are written. For a slot without a card the host clears both ranges and
    /// still returns false, so a 0 does not mean the buffers were left alone.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int GetMatchSpawnGridData(byte slot, byte* cells, int cellLength, byte* areas, int areaLength)
    {
        try
        {
            // Lengths are tested here because the Span constructor throws on a negative one, which
            // would be logged as a fault and not as a refusal.
            if (cells != null && areas != null && cellLength >= 0 && areaLength >= 0
                && Host.SpawnGrid(slot, new Span<byte>(cells, cellLength), new Span<byte>(areas, areaLength)))
            {
                return 1;
            }
            Lib.Refuse(nameof(GetMatchSpawnGridData), $"slot {slot} with buffers of {cellLength} and {areaLength} bytes: a null or short buffer, no running match, or no card in that slot");
            return 0;
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(GetMatchSpawnGridData), failure);
            return 0;
        }
    }

    /// <summary>
    /// Takes the result of the ended match or, failing that, the last finished one, so it can still
    /// be read after FinishMatchResult until the session ends.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int GetMatchResultData(DllMatchResultData* record)
    {
        try
        {
            if (record == null)
            {
                Lib.Refuse(nameof(GetMatchResultData), "the record pointer is null");
                return 0;
            }
            // The record is written before the outcome is checked. Without a result the caller
            // gets a zeroed record whose winner is NoWinner, together with the 0.
            var ok = Host.ResultData(out var data);
            *record = data;
            if (!ok)
            {
                Lib.Refuse(nameof(GetMatchResultData), "no match has a result");
            }
            return ok ? 1 : 0;
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(GetMatchResultData), failure);
            return 0;
        }
    }

    /// <summary>
    /// No refusal is added here because the host records its own. If the result cannot be saved,
    /// the match stays current and the caller can try again; on 1 it is gone and the state is
    /// "lobby".
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int FinishMatchResult()
    {
        try
        {
            return Host.FinishResult() ? 1 : 0;
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(FinishMatchResult), failure);
            return 0;
        }
    }

    /// <summary>
    /// Reads UTF-8 up to the first zero byte, so the text must be terminated. A null pointer
    /// becomes a null string, which the host turns down just like an empty one.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int MatchChatMsg(byte* text)
    {
        try
        {
            if (Host.Chat(Marshal.PtrToStringUTF8((nint)text)))
            {
                return 1;
            }
            Lib.Refuse(nameof(MatchChatMsg), "no match is in combat, or the message is empty");
            return 0;
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(MatchChatMsg), failure);
            return 0;
        }
    }

    /// <summary>
    /// Asks for a ladder match. Its difficulty comes from the league tier, so the first 0 is not
    /// used, and hero 0 keeps the deck's own hero. A 1 means only that the request was taken: the
    /// match starts at a trigger once SearchHold has passed. The host records the reason for a
    /// refusal.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int PlayMatch()
    {
        try
        {
            return Host.Request(training: false, 0, 0) ? 1 : 0;
        }
        catch (Exception failure)
        {
            Lib.Fault(nameof(PlayMatch), failure);
            return 0;
        }
    }
}
