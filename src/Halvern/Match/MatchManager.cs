/*
 * Connects the native match library to the managed match. SetupDll hands the library one native
 * entry point per report; each entry point wraps its arguments in Guard, which calls the matching
 * managed handler, and that copies the record and updates MatchGame, an entity or the shared
 * MatchManagerState. Commands go the other way through imported functions. Hero orders are queued
 * per rpc number after sending and are answered by OnMatchRPCResult or, when no answer comes, by
 * ExpireOrders from the tick and from Update. SetupDll must have run before the library can report
 * anything.
 */
using Engine.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.Json;
using Engine.Core;
using Engine.Timing;
using Halvern.Client.Native;
using Halvern.Match;
using Halvern.StaticData.Data;
using Kestrune.Debugging;
using StaticRegistry = Halvern.StaticData.StaticData;

namespace Halvern.Manager;

/// <summary>
/// The client's end of the native match. The library reports every change of the running match through the callbacks
/// registered here; each report is copied out of its record and applied at once to the match registry. The manager also
/// keeps the last logic tick, the match state and the combat mode, and sends the player's commands. What it keeps
/// belongs to the current game (<see cref="MatchManagerState"/>), which the static members reach; the match phase puts
/// one on a scene object named "MatchManager" for as long as the phase lasts.
/// </summary>
public unsafe class MatchManager : StateManager, IUpdate
{
    /// <summary>How long a hero order waits for its answer before it reports false.</summary>
    public const float OrderAnswerSeconds = 5f;

    /// <summary>
    /// These imports take a callback each and are used in SetupDll. The address of an import is
    /// cast to a function pointer where it is called, so nothing checks the signature written there
    /// against the library.
    /// </summary>
    private static readonly NativeImport setMatchCallbackFunction = new("SetMatchCallbackFunction");
    private static readonly NativeImport setMatchLogicTickFunction = new("SetMatchLogicTickFunction");
    private static readonly NativeImport setMatchAddPlayerFunction = new("SetMatchAddPlayerFunction");
    private static readonly NativeImport setMatchRemPlayerFunction = new("SetMatchRemPlayerFunction");
    private static readonly NativeImport setMatchPlayerOrdersFunction = new("SetMatchPlayerOrdersFunction");
    private static readonly NativeImport setMatchShowInstanceFunction = new("SetMatchShowInstanceFunction");
    private static readonly NativeImport setMatchHideInstanceFunction = new("SetMatchHideInstanceFunction");
    private static readonly NativeImport setMatchShowDeploymentFunction = new("SetMatchShowDeploymentFunction");
    private static readonly NativeImport setMatchHideDeploymentFunction = new("SetMatchHideDeploymentFunction");
    private static readonly NativeImport setMatchShowEntityFunction = new("SetMatchShowEntityFunction");
    private static readonly NativeImport setMatchTransformEntityFunction = new("SetMatchTransformEntityFunction");
    private static readonly NativeImport setMatchHideEntityFunction = new("SetMatchHideEntityFunction");
    private static readonly NativeImport setMatchDeathEntityFunction = new("SetMatchDeathEntityFunction");
    private static readonly NativeImport setMatchTargetEntityFunction = new("SetMatchTargetEntityFunction");
    private static readonly NativeImport setMatchUseSkillEntityFunction = new("SetMatchUseSkillEntityFunction");
    private static readonly NativeImport setMatchEndSkillEntityFunction = new("SetMatchEndSkillEntityFunction");
    private static readonly NativeImport setMatchResultSkillEntityFunction = new("SetMatchResultSkillEntityFunction");
    private static readonly NativeImport setMatchChainSkillEntityFunction = new("SetMatchChainSkillEntityFunction");
    private static readonly NativeImport setMatchImpactAreaSkillFunction = new("SetMatchImpactAreaSkillFunction");
    private static readonly NativeImport setMatchAttrUpdateEntityFunction = new("SetMatchAttrUpdateEntityFunction");
    private static readonly NativeImport setMatchReciveChatMsgFunction = new("SetMatchReciveChatMsgFunction");

    /// <summary>
    /// From here on the imports are functions the manager calls itself, to read match data or to
    /// send commands.
    /// </summary>
    private static readonly NativeImport getMatchEntityAttr = new("GetMatchEntityAttr");
    private static readonly NativeImport getMatchTitanAttr = new("GetMatchTitanAttr");
    private static readonly NativeImport getCardData = new("GetCardData");
    private static readonly NativeImport matchPlayCard = new("MatchPlayCard");
    private static readonly NativeImport requestQuitMatch = new("RequestQuitMatch");
    private static readonly NativeImport getMatchSpawnGridData = new("GetMatchSpawnGridData");
    private static readonly NativeImport getMatchResultData = new("GetMatchResultData");
    private static readonly NativeImport finishMatchResult = new("FinishMatchResult");
    private static readonly NativeImport matchChatMsg = new("MatchChatMsg");

    /// <summary>The native match state.</summary>
    public enum EMatchState
    {
        /// <summary>
        /// OnMatchCallback matches the library's text against these names exactly, so renaming a
        /// member would make its MatchState report be refused.
        /// </summary>
        Lobby = 0,
        Counter = 1,
        Combat = 2,
        Result = 3,
    }

    /// <summary>
    /// The events forward to the state that is current when += or -= runs. A handler therefore
    /// stays with that game's state, and removing it works only while the same state is current.
    /// </summary>
    public static event Action<EMatchState>? onStateChanged { add => State.onStateChanged += value; remove => State.onStateChanged -= value; }

    public static event Action<EMatchCombatState>? onMatchModeChanged { add => State.onMatchModeChanged += value; remove => State.onMatchModeChanged -= value; }

    public static event Action? onTick { add => State.onTick += value; remove => State.onTick -= value; }

    public static event Action? onCardDeckUpdate { add => State.onCardDeckUpdate += value; remove => State.onCardDeckUpdate -= value; }

    public static event Action<MatchEntity>? onHideEntity { add => State.onHideEntity += value; remove => State.onHideEntity -= value; }

    public static event Action<uint, MatchEntity>? onDamage { add => State.onDamage += value; remove => State.onDamage -= value; }

    public static event Action<Vector3, float>? onAreaDamage { add => State.onAreaDamage += value; remove => State.onAreaDamage -= value; }

    public static event Action<MatchPlayer, string>? onMessage { add => State.onMessage += value; remove => State.onMessage -= value; }

    /// <summary>A card's units or spell arrived on the field, at that point (towers and heroes are not deployed).</summary>
    public static event Action<Vector2>? onDeploy { add => State.onDeploy += value; remove => State.onDeploy -= value; }

    public static EMatchState MatchState => State.matchState;

    public static EMatchCombatState MatchMode => State.matchMode;

    /// <summary>The result read by the last <see cref="GetMatchResult"/>.</summary>
    public static MatchResultData? lastMatchResult => State.lastMatchResult;

    /// <summary>The match clock every reported time counts on: the local match's while it exists, else the library's.</summary>
    public static double FrameTime => Tutorial.FakeMatch.IsActive ? Tutorial.FakeMatch.Time : State.localMatchClock?.Invoke() ?? State.tick.mainTime;

    /// <summary>A clock that stands in for the native match's (the battlefield's scripted fights, tests).</summary>
    public static Func<double>? LocalMatchClock { get => State.localMatchClock; set => State.localMatchClock = value; }

    /// <summary>The phase clock the screens show, counting down.</summary>
    public static double MatchTime => State.tick.matchTime;

    /// <summary>
    /// OnDestroy sets this back to false, so a new match does not take the previous match's tick
    /// for its own.
    /// </summary>
    public static bool HasTicked => State.tick.hasTick;

    /// <summary>The human player's energy, 0 to 10.</summary>
    public static float CommandPoints => State.tick.commandPoints;

    /// <summary>The current game's match state, which every static member here reads and changes.</summary>
    internal static MatchManagerState State => MatchManagerState.Current;

    /// <summary>The last tick as reported.</summary>
    public static MatchTickData Tick => State.tick;

    /// <summary>Registers the match callbacks with the library, in the library's table order.</summary>
    public static void SetupDll()
    {
        // Each method address is cast to nint, which loses its type: the parameter list in the
        // cast has to match the entry point, and both have to match what the library calls. The
        // addresses belong to static methods, so unlike delegates they need no reference kept
        // alive for the garbage collector.
        Set(setMatchCallbackFunction, (nint)(delegate* unmanaged[Cdecl]<nint, nint, void>)&OnMatchCallbackNative);
        Set(setMatchLogicTickFunction, (nint)(delegate* unmanaged[Cdecl]<DllMatchTickData*, void>)&OnMatchLogicTickNative);
        Set(setMatchAddPlayerFunction, (nint)(delegate* unmanaged[Cdecl]<ulong, DllMatchPlayerData*, void>)&OnMatchAddPlayerNative);
        Set(setMatchRemPlayerFunction, (nint)(delegate* unmanaged[Cdecl]<ulong, void>)&OnMatchRemPlayerNative);
        Set(setMatchPlayerOrdersFunction, (nint)(delegate* unmanaged[Cdecl]<ulong, DllMatchPlayerOrders*, void>)&OnMatchPlayerOrdersNative);
        Set(setMatchShowInstanceFunction, (nint)(delegate* unmanaged[Cdecl]<ulong, DllMatchInstanceData*, void>)&OnMatchShowInstanceNative);
        Set(setMatchHideInstanceFunction, (nint)(delegate* unmanaged[Cdecl]<ulong, void>)&OnMatchHideInstanceNative);
        Set(setMatchShowDeploymentFunction, (nint)(delegate* unmanaged[Cdecl]<ulong, DllMatchDeploymentData*, float, float, void>)&OnMatchShowDeploymentNative);
        Set(setMatchHideDeploymentFunction, (nint)(delegate* unmanaged[Cdecl]<ulong, void>)&OnMatchHideDeploymentNative);
        Set(setMatchShowEntityFunction, (nint)(delegate* unmanaged[Cdecl]<ulong, DllMatchEntityData*, float, float, float, float, void>)&OnMatchShowEntityNative);
        Set(setMatchTransformEntityFunction, (nint)(delegate* unmanaged[Cdecl]<ulong, float, float, float, float, void>)&OnMatchTransformEntityNative);
        Set(setMatchHideEntityFunction, (nint)(delegate* unmanaged[Cdecl]<ulong, void>)&OnMatchHideEntityNative);
        Set(setMatchDeathEntityFunction, (nint)(delegate* unmanaged[Cdecl]<ulong, double, void>)&OnMatchDeathEntityNative);
        Set(setMatchTargetEntityFunction, (nint)(delegate* unmanaged[Cdecl]<ulong, ulong, byte, double, void>)&OnMatchTargetEntityNative);
        Set(setMatchUseSkillEntityFunction, (nint)(delegate* unmanaged[Cdecl]<ulong, ulong, byte, DllMatchSkillData*, void>)&OnMatchUseSkillEntityNative);
        Set(setMatchEndSkillEntityFunction, (nint)(delegate* unmanaged[Cdecl]<ulong, byte, DllMatchSkillEndData*, void>)&OnMatchEndSkillEntityNative);
        Set(setMatchResultSkillEntityFunction, (nint)(delegate* unmanaged[Cdecl]<ulong, byte, DllMatchSkillResultData*, void>)&OnMatchResultSkillEntityNative);
        Set(setMatchChainSkillEntityFunction, (nint)(delegate* unmanaged[Cdecl]<ulong, ulong, byte, DllMatchSkillData*, void>)&OnMatchChainSkillEntityNative);
        Set(setMatchImpactAreaSkillFunction, (nint)(delegate* unmanaged[Cdecl]<float, float, float, DllMatchSkillResultData*, void>)&OnMatchImpactAreaSkillNative);
        Set(setMatchAttrUpdateEntityFunction, (nint)(delegate* unmanaged[Cdecl]<ulong, DllMatchEntityAttributes*, void>)&OnMatchAttrUpdateEntityNative);
        Set(setMatchReciveChatMsgFunction, (nint)(delegate* unmanaged[Cdecl]<ulong, nint, void>)&OnMatchReciveChatMsgNative);
    }

    // ---- commands and look-ups ----

    /// <summary>The card of a hand slot (0 to 3, 4 the next card); null when the library has none there.</summary>
    public static MatchCardData? GetCardData(byte slot)
    {
        var data = default(DllCardData);
        // The library fills a zeroed record on the stack and answers with an int, where anything
        // but 0 means success. On failure the record is not looked at.
        var ok = ((delegate* unmanaged[Cdecl]<byte, DllCardData*, int>)getCardData.Address)(slot, &data) != 0;
        return ok ? new MatchCardData(data) : null;
    }

    /// <summary>Plays the card of <paramref name="slot"/> at the ground point (x, z); true when the library accepts it.</summary>
    public static bool MatchPlayCard(byte slot, float x, float z) =>
        ((delegate* unmanaged[Cdecl]<byte, float, float, int>)matchPlayCard.Address)(slot, x, z) != 0;

    /// <summary>Cancels the match request or leaves the match.</summary>
    public static bool RequestQuitMatch() => ((delegate* unmanaged[Cdecl]<int>)requestQuitMatch.Address)() != 0;

    /// <summary>Fills <paramref name="cells"/> (column + 18 × row) and <paramref name="areas"/> for the card of a slot.</summary>
    public static bool GetMatchSpawnGridData(byte slot, byte[] cells, byte[] areas)
    {
        // Both arrays are pinned for the length of the call so the garbage collector cannot move
        // them, and their lengths go along as the limits for writing. Column 3 of row 2 is found
        // at cells[3 + 18 × 2], which is cells[39].
        fixed (byte* c = cells)
        fixed (byte* a = areas)
        {
            return ((delegate* unmanaged[Cdecl]<byte, byte*, int, byte*, int, int>)getMatchSpawnGridData.Address)(slot, c, cells.Length, a, areas.Length) != 0;
        }
    }

    /// <summary>Reads the result of the match just ended; a refused read gives a result without lines or winner.</summary>
    public static MatchResultData GetMatchResult()
    {
        var data = default(DllMatchResultData);
        var ok = ((delegate* unmanaged[Cdecl]<DllMatchResultData*, int>)getMatchResultData.Address)(&data) != 0;
        if (!ok)
        {
            Log.Warning("GetMatchResultData answered false; the result is shown without lines or winner");
        }
        // The stored result is replaced on a refused read as well, so lastMatchResult never shows
        // an earlier match's result after this call.
        State.lastMatchResult = ok ? new MatchResultData(data) : new MatchResultData();
        return State.lastMatchResult;
    }

    /// <summary>Tells the library that the result screen has been left; the answer is not used.</summary>
    public static bool FinishMatchResult() => ((delegate* unmanaged[Cdecl]<int>)finishMatchResult.Address)() != 0;

    public static bool MatchChatMsg(string message)
    {
        // The UTF-8 text is prepared with a stack buffer and must live until the library has
        // returned, because only its pointer is passed; the using declaration ends it after the
        // call.
        Span<byte> scratch = stackalloc byte[Utf8Arg.Scratch];
        using var text = new Utf8Arg(message, scratch);
        return ((delegate* unmanaged[Cdecl]<byte*, int>)matchChatMsg.Address)(text.Pointer) != 0;
    }

    /// <summary>Orders the own hero to walk to a world point; <paramref name="result"/> hears once whether it was done.</summary>
    public static void HeroMove(Vector3 pos, Action<bool>? result)
    {
        // Only X and Z are checked, because Y is not sent. A refused point still answers the
        // callback with false, so the caller is not left waiting.
        if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Z))
        {
            Refuse("HeroMove", $"HeroMove to ({pos.X}, {pos.Z}) is not a point of the field; not sent");
            result?.Invoke(false);
            return;
        }
        // The number 1 appears twice and must agree: in the JSON, and as the index of the queue in
        // which the order waits. OnMatchRPCResult picks the queue by the rpc number in the answer.
        SendOrder(1, JsonRequest.Write(writer =>
        {
            writer.WriteStartObject();
            writer.WriteNumber("rpc", 1);
            writer.WriteNumber("posx", pos.X);
            // The field's second axis is world Z: the point (3, 0, 7) goes out as posx 3 and posy
            // 7.
            writer.WriteNumber("posy", pos.Z);
            writer.WriteEndObject();
        }), result);
    }

    /// <summary>Orders the own hero to attack an entity; <paramref name="result"/> hears once whether it was done.</summary>
    public static void HeroAttack(MatchEntity entity, Action<bool>? result)
    {
        // The order names its target by objectId, not by the ctrlId used in reports. An entity
        // without data sends id 0.
        var id = entity.data?.objectId ?? 0;
        SendOrder(2, JsonRequest.Write(writer =>
        {
            writer.WriteStartObject();
            writer.WriteNumber("rpc", 2);
            writer.WriteNumber("id", id);
            writer.WriteEndObject();
        }), result);
    }

    /// <summary>Handler of "MatchRPCResult": the oldest unanswered order of that rpc number hears the answer.</summary>
    [RPC("MatchRPCResult")]
    public static void OnMatchRPCResult(string json)
    {
        uint rpc;
        uint result;
        // A bad answer text is logged and dropped rather than thrown, and no order is taken from
        // its queue; one that was waiting then reports false through ExpireOrders.
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("MatchRPCResult: the request text is not a JSON object");
            }
            // A missing field reads as 0. Without "result" the order therefore hears false, and
            // without "rpc" queue 0 is tried, which neither HeroMove nor HeroAttack uses.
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
        var pendingOrders = State.pendingOrders;
        // The length check comes first because the number arrives from outside and would otherwise
        // index past the array. Answers carry no order id, so within one rpc number they are
        // matched by age, oldest first.
        if (rpc >= pendingOrders.Length || !pendingOrders[rpc].TryDequeue(out var order))
        {
            Refuse("MatchRPCResult", $"MatchRPCResult: no order of rpc {rpc} is waiting for an answer");
            return;
        }
        // Only 1 means done; any other number reports false.
        order.Answer(result == 1);
    }

    /// <summary>Orders waiting for their answer longer than <see cref="OrderAnswerSeconds"/> report false.</summary>
    public static void ExpireOrders(float now)
    {
        foreach (var queue in State.pendingOrders)
        {
            // Orders are queued in the order they were sent, so the loop can stop at the first one
            // that is young enough. Sent at 10, an order expires at 15 (15 - 10 >= 5) but not yet
            // at 14.9.
            while (queue.TryPeek(out var order) && now - order.SentAt >= OrderAnswerSeconds)
            {
                // Removed before it is answered, so the callback runs once and may send a new
                // order without meeting the old one in the queue.
                queue.Dequeue();
                order.Answer(false);
            }
        }
    }

    /// <summary>How many orders wait for their answer.</summary>
    public static int PendingOrderCount => State.pendingOrders.Sum(q => q.Count);

    // ---- report handlers (managed; the native entry points below copy the records and call these) ----

    public static void OnMatchCallback(string type, string param)
    {
        // Report types without a case here are ignored silently, as is a MatchPlayer report other
        // than CardDeckUpdate. A known type with an unknown state or mode name is refused with a
        // warning.
        switch (type)
        {
            case "MatchState":
                if (TryExactName<EMatchState>(param, out var state))
                {
                    SetMatchState(state);
                }
                else
                {
                    Refuse("MatchState", $"MatchState report \"{param}\" names no match state; ignored");
                }
                break;
            case "MatchPlayer":
                if (param == "CardDeckUpdate")
                {
                    State.onCardDeckUpdate?.Invoke();
                }
                break;
            case "MatchCombatMode":
                if (TryExactName<EMatchCombatState>(param, out var mode))
                {
                    SetMatchMode(mode);
                }
                else
                {
                    Refuse("MatchCombatMode", $"MatchCombatMode report \"{param}\" names no combat mode; ignored");
                }
                break;
        }
    }

    public static void OnMatchLogicTick(in DllMatchTickData data)
    {
        // The tick is stored before the event, so onTick handlers reading FrameTime, MatchTime or
        // CommandPoints see the new values. Orders are expired here as well as in Update, which
        // runs only while the manager's scene object exists.
        State.tick.Write(data);
        ExpireOrders(Now());
        State.onTick?.Invoke();
    }

    /// <summary>
    /// A new instance replaces the current registry without hiding or unregistering what the old
    /// one held.
    /// </summary>
    public static void OnMatchShowInstance(in DllMatchInstanceData data) => MatchGame.CreateMatchInstance(new MatchInstanceData(data));

    public static void OnMatchHideInstance()
    {
        MatchGame.FreeInstance();
        // Energy is put back by hand because no tick has to follow the end of a match; the rest of
        // the tick stays as last reported.
        State.tick.commandPoints = 5;
    }

    public static void OnMatchAddPlayer(ulong id, in DllMatchPlayerData data) => new MatchPlayer().Setup(id, new MatchPlayerData(data));

    /// <summary>
    /// Without a match, or for an unknown id, the report does nothing. The other reports on
    /// existing players, entities and deployments treat unknown ids the same way.
    /// </summary>
    public static void OnMatchRemPlayer(ulong id) => MatchGame.Instance()?.FindPlayerById(id)?.Discard();

    public static void OnMatchPlayerOrders(ulong id, in DllMatchPlayerOrders orders)
    {
        // Orders are kept for the human player alone; those reported for other players are
        // dropped.
        if (MatchGame.Instance()?.FindPlayerById(id) is { data.isHuman: true } player)
        {
            player.SetOrders(new MatchPlayerOrders(orders));
        }
    }

    public static void OnMatchShowDeployment(ulong id, in DllMatchDeploymentData data, float px, float py)
    {
        // A NaN or infinite coordinate is refused before anything is created, since it would spoil
        // distances and positions computed from it later.
        if (!float.IsFinite(px) || !float.IsFinite(py))
        {
            RefusePosition("ShowDeployment", id, px, py);
            return;
        }
        new MatchDeployment().Setup(id, new MatchDeploymentData(data), px, py);
    }

    public static void OnMatchHideDeployment(ulong id) => MatchGame.Instance()?.FindDeployment(id)?.Discard();

    public static void OnMatchShowEntity(ulong id, in DllMatchEntityData data, float px, float py, float dx, float dy)
    {
        if (!IsFinite(px, py, dx, dy))
        {
            RefusePosition("ShowEntity", id, px, py, dx, dy);
            return;
        }
        var copy = new MatchEntityData(data);
        var entity = new MatchEntity();
        // The attributes are not part of the report: the library is asked for them while its
        // report is still being handled. If it refuses, the entity is set up with null attributes.
        var attributes = default(DllMatchEntityAttributes);
        var hasAttributes = ((delegate* unmanaged[Cdecl]<ulong, DllMatchEntityAttributes*, int>)getMatchEntityAttr.Address)(id, &attributes) != 0;
        // The transform is set before Setup, so whatever Setup sets off already finds the entity
        // at its place instead of at the default position.
        entity.SetTransform(new Vector2(px, py), new Vector2(dx, dy));
        entity.Setup(id, copy, hasAttributes ? new MatchEntityAttributes(attributes) : null);
        // An entity that MatchGame refused was given no player, so this step is skipped for it.
        // For the human player's hero the order attributes are fetched at once, without waiting
        // for the first attribute report.
        if (entity.player is { data.isHuman: true } && IsHero(copy.staticId))
        {
            RefreshTitan(id, entity);
        }
    }

    public static void OnMatchTransformEntity(ulong id, float px, float py, float dx, float dy)
    {
        if (!IsFinite(px, py, dx, dy))
        {
            RefusePosition("TransformEntity", id, px, py, dx, dy);
            return;
        }
        // On a bad position the entity simply keeps its last good transform.
        MatchGame.FindEntity(id)?.SetTransform(new Vector2(px, py), new Vector2(dx, dy));
    }

    public static void OnMatchHideEntity(ulong id)
    {
        if (MatchGame.FindEntity(id) is { } entity)
        {
            // Listeners hear this before Discard, while the entity is still registered and
            // complete.
            State.onHideEntity?.Invoke(entity);
            entity.Discard();
        }
    }

    public static void OnMatchDeathEntity(ulong id, double time)
    {
        if (MatchGame.FindEntity(id) is not { } entity)
        {
            return;
        }
        entity.Die(time);
        // The dead entity is a hero when its objectId is its own player's titanId; this holds for
        // either side.
        if (entity.player is { } player && entity.data is { } data && data.objectId == player.data.titanId)
        {
            // A hero's fall takes its side's towers with it.
            player.KillRemainingUnits(time, StaticRegistry.SideTower(0));
        }
    }

    /// <summary>
    /// A target id of 0 or of an unregistered entity becomes null, so such a report takes the
    /// slot's target away.
    /// </summary>
    public static void OnMatchTargetEntity(ulong id, ulong targetId, byte slot, double time) =>
        MatchGame.FindEntity(id)?.SetTarget(slot, MatchGame.FindEntity(targetId), time);

    public static void OnMatchUseSkillEntity(ulong id, ulong targetId, byte slot, in DllMatchSkillData skill)
    {
        // A skill that ended over a second ago is not played any more. At FrameTime 20, an end of
        // 18.5 is dropped and an end of 19.2 still goes through.
        if (skill.end < FrameTime - 1.0)
        {
            return;
        }
        // The copy is pooled: whoever keeps it holds it, and this report lets go of it.
        var copy = MatchSkillData.Rent(skill);
        // If the entity is unknown, nobody takes a hold, and the Release below lets go of the
        // rented copy all the same.
        MatchGame.FindEntity(id)?.UseSkill(slot, copy, MatchGame.FindEntity(targetId));
        copy.Release();
    }

    public static void OnMatchEndSkillEntity(ulong id, byte slot, in DllMatchSkillEndData end)
    {
        var copy = new MatchSkillEndData(end);
        MatchGame.FindEntity(id)?.EndSkill(slot, copy);
    }

    public static void OnMatchResultSkillEntity(ulong id, byte slot, in DllMatchSkillResultData result)
    {
        var copy = new MatchSkillResultData(result);
        // An entity without a scene object takes no damage display and raises no event; its
        // attributes come through their own report.
        if (MatchGame.FindEntity(id) is { } entity && entity.GetScene() is not null)
        {
            entity.TakeDamage(slot, copy.assetId, copy.value);
            State.onDamage?.Invoke(copy.value, entity);
        }
    }

    public static void OnMatchChainSkillEntity(ulong id, ulong targetId, byte slot, in DllMatchSkillData skill)
    {
        // The same rent and release as for a used skill, but without the age check: a chained
        // skill is passed on however late it arrives.
        var copy = MatchSkillData.Rent(skill);
        MatchGame.FindEntity(id)?.ChainSkill(slot, copy, MatchGame.FindEntity(targetId));
        copy.Release();
    }

    public static void OnMatchImpactAreaSkill(float px, float py, float radius, in DllMatchSkillResultData result)
    {
        // The 0f only fills the fourth parameter of IsFinite and always passes.
        if (!IsFinite(px, py, radius, 0f))
        {
            Refuse("ImpactAreaSkill", $"ImpactAreaSkill report at ({px}, {py}) of radius {radius} is not finite; ignored");
            return;
        }
        // A result of value 0 changes nothing that could be shown, so it raises no event. The
        // report's second coordinate becomes world Z, with height 0.
        if (result.value != 0)
        {
            State.onAreaDamage?.Invoke(new Vector3(px, 0f, py), radius);
        }
    }

    public static void OnMatchAttrUpdateEntity(ulong id, in DllMatchEntityAttributes attributes)
    {
        var copy = new MatchEntityAttributes(attributes);
        var entity = MatchGame.FindEntity(id);
        entity?.UpdateAttributes(copy);
        // Compared by reference with the human player's hero, after the update. Only that entity
        // has order attributes to fetch again; a null hero never matches, because the entity is
        // not null here.
        if (entity is not null && ReferenceEquals(entity, MatchGame.Instance()?.GetPlayerTitan()))
        {
            RefreshTitan(id, entity);
        }
    }

    public static void OnMatchReciveChatMsg(ulong id, string message)
    {
        // A message from an id without a registered player is dropped, since listeners are always
        // given the player.
        if (MatchGame.Instance()?.FindPlayerById(id) is { } player)
        {
            State.onMessage?.Invoke(player, message);
        }
    }

    public static void SetMatchState(EMatchState state)
    {
        // The state object is read once, so the value and the event belong to the same game even
        // if a handler makes another one current. The value is set first, and a repeated state
        // raises nothing.
        var current = State;
        if (state == current.matchState)
        {
            return;
        }
        current.matchState = state;
        current.onStateChanged?.Invoke(state);
    }

    public static void SetMatchMode(EMatchCombatState mode)
    {
        var current = State;
        // Unlike SetMatchState this has no check for an equal value, so a repeated mode raises the
        // event again.
        current.matchMode = mode;
        current.onMatchModeChanged?.Invoke(mode);
    }

    /// <summary>Registers as the active state manager; entering the phase on a result shows the result.</summary>
    protected override void Awake()
    {
        base.Awake();
        if (PluginManager.DllState == "matchresult")
        {
            SetMatchState(EMatchState.Result);
        }
    }

    /// <summary>
    /// Keeps orders expiring when no ticks arrive, for example when the library has stopped
    /// reporting.
    /// </summary>
    public void Update() => ExpireOrders(Now());

    /// <summary>Leaves the match state for the next match, without events.</summary>
    protected override void OnDestroy()
    {
        // The fields are written directly because SetMatchState and SetMatchMode would raise
        // events. Waiting orders, the last result and the hero's order attributes are left as they
        // are.
        var state = State;
        state.matchState = EMatchState.Lobby;
        state.matchMode = EMatchCombatState.Normal;
        state.tick.hasTick = false;
        state.tick.matchTime = 10;
    }

    private static void SendOrder(uint rpc, string json, Action<bool>? result)
    {
        // A request that could not be sent answers false at once and is not queued, because no
        // answer would ever come for it. The rpc number must be a valid index of pendingOrders.
        if (!DllUtil.SendJsonRPC("MatchRPC", json))
        {
            result?.Invoke(false);
            return;
        }
        State.pendingOrders[rpc].Enqueue(new PendingOrder(result, Now()));
    }

    /// <summary>Puts an order in line for its answer as if it had been sent (tests).</summary>
    internal static void AwaitAnswer(uint rpc, Action<bool>? result, float sentAt) => State.pendingOrders[rpc].Enqueue(new PendingOrder(result, sentAt));

    // Without an engine (a bench, a tool) there is no frame clock: orders then wait for their answers.
    private static float Now() => Engine.Hosting.EngineHost.Current is null ? 0f : Time.realtimeSinceStartup;

    /// <summary>
    /// Static data that cannot be read counts as no hero, so one broken record costs a warning and
    /// not the whole entity report.
    /// </summary>
    private static bool IsHero(ulong staticId)
    {
        try
        {
            return StaticRegistry.GetEntityComponent<GMatchTitan>(staticId) is not null;
        }
        catch (Halvern.StaticData.StaticDataException failure)
        {
            Log.Warning($"static entity {staticId} is unreadable: {failure.Message}");
            return false;
        }
    }

    // A refused read keeps the order state as it was: the record goes in with its last values and stays unchanged.
    private static void RefreshTitan(ulong id, MatchEntity entity)
    {
        var state = State;
        // The library writes into a local copy, so a record it filled only partly before refusing
        // never reaches the shared state. A local also has a fixed address, which a field of a
        // class object would need pinning for.
        var data = state.titanData;
        var ok = ((delegate* unmanaged[Cdecl]<ulong, DllMatchTitanAttributes*, int>)getMatchTitanAttr.Address)(id, &data) != 0;
        if (ok)
        {
            state.titanData = data;
        }
        entity.UpdateTitanAttributes(new MatchTitanAttributes(state.titanData));
    }

    private static bool IsFinite(float px, float py, float dx, float dy) =>
        float.IsFinite(px) && float.IsFinite(py) && float.IsFinite(dx) && float.IsFinite(dy);

    /// <summary>
    /// Deployments have no facing, so their message shows the default (0, 0).
    /// </summary>
    private static void RefusePosition(string report, ulong id, float px, float py, float dx = 0f, float dy = 0f) =>
        Refuse(report, $"{report} report of {id} at ({px}, {py}) facing ({dx}, {dy}) is not finite; ignored");

    /// <summary>A refused report, written as a warning a few at a time per report kind.</summary>
    internal static void Refuse(string report, string message) => State.refusals.Warn(report, message);

    // Only a value's exact name: no numbers, no flag lists, no blanks around it.
    private static bool TryExactName<T>(string text, out T value)
        where T : struct, Enum
    {
        // "Combat" is accepted, while "combat", "2" and "Lobby, Combat" are not; Enum.TryParse
        // would let the last two through.
        foreach (var candidate in Enum.GetValues<T>())
        {
            if (string.Equals(candidate.ToString(), text, StringComparison.Ordinal))
            {
                value = candidate;
                return true;
            }
        }
        value = default;
        return false;
    }

    /// <summary>
    /// Every setter export takes a single function pointer and returns nothing, so one cast serves
    /// them all.
    /// </summary>
    private static void Set(NativeImport setter, nint callback) => ((delegate* unmanaged[Cdecl]<nint, void>)setter.Address)(callback);

    private static uint ReadUnsigned(JsonElement root, string name)
    {
        // A missing field gives 0, but one that is present must be a whole number from 0 to
        // 4294967295: -1, 1.5 and the text "1" all throw. OnMatchRPCResult catches that exception
        // and drops the answer.
        if (!root.TryGetProperty(name, out var value))
        {
            return 0;
        }
        return value.ValueKind == JsonValueKind.Number && value.TryGetUInt32(out var number)
            ? number
            : throw new FormatException($"MatchRPCResult: \"{name}\" is not an unsigned number");
    }

    // Nothing thrown while applying a report (its record read included) may cross back into the library.
    private static void Guard<T>(string what, T report, Action<T> apply)
    {
        // An exception that leaves an UnmanagedCallersOnly method ends the process, so it is
        // logged here and the library goes on. Changes made before the exception stay in place.
        // The report travels as a parameter, which lets the callers use static lambdas that
        // capture nothing.
        try
        {
            apply(report);
        }
        catch (Exception failure)
        {
            DebugLogger.LogException(new InvalidOperationException($"match report {what} failed: {failure.Message}", failure));
        }
    }

    /// <summary>
    /// One sent order. The callback may be null when the sender does not want to know, and the
    /// order still has to be queued then, or the answers after it would go to the wrong orders.
    /// </summary>
    internal readonly record struct PendingOrder(Action<bool>? Callback, float SentAt)
    {
        public void Answer(bool done) => Callback?.Invoke(done);
    }

    // ---- native entry points: records are read during the call, inside the guard ----

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMatchCallbackNative(nint type, nint param) => Guard("Callback", (type, param), static a => OnMatchCallback(MatchRecordText.Read(a.type), MatchRecordText.Read(a.param)));

    /// <summary>
    /// A pointer type cannot be a type argument of Guard, so the record travels as nint and is cast
    /// back in the lambda. Dereferencing it there, not here, keeps a failing read inside the guard.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMatchLogicTickNative(DllMatchTickData* data) => Guard("LogicTick", (nint)data, static data => OnMatchLogicTick(*(DllMatchTickData*)data));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMatchAddPlayerNative(ulong id, DllMatchPlayerData* data) => Guard("AddPlayer", (id, data: (nint)data), static a => OnMatchAddPlayer(a.id, *(DllMatchPlayerData*)a.data));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMatchRemPlayerNative(ulong id) => Guard("RemPlayer", id, static id => OnMatchRemPlayer(id));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMatchPlayerOrdersNative(ulong id, DllMatchPlayerOrders* orders) => Guard("PlayerOrders", (id, orders: (nint)orders), static a => OnMatchPlayerOrders(a.id, *(DllMatchPlayerOrders*)a.orders));

    /// <summary>
    /// The instance id is not passed on: there is one current registry, so showing and hiding need
    /// no id.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMatchShowInstanceNative(ulong id, DllMatchInstanceData* data) => Guard("ShowInstance", (nint)data, static data => OnMatchShowInstance(*(DllMatchInstanceData*)data));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMatchHideInstanceNative(ulong id) => Guard("HideInstance", id, static _ => OnMatchHideInstance());

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMatchShowDeploymentNative(ulong id, DllMatchDeploymentData* data, float px, float py) => Guard("ShowDeployment", (id, data: (nint)data, px, py), static a => OnMatchShowDeployment(a.id, *(DllMatchDeploymentData*)a.data, a.px, a.py));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMatchHideDeploymentNative(ulong id) => Guard("HideDeployment", id, static id => OnMatchHideDeployment(id));

    /// <summary>
    /// These parameters must keep the order and types of the function pointer cast in SetupDll: id,
    /// record, position, then facing. A change in one place alone would shift the arguments
    /// unnoticed.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMatchShowEntityNative(ulong id, DllMatchEntityData* data, float px, float py, float dx, float dy) => Guard("ShowEntity", (id, data: (nint)data, px, py, dx, dy), static a => OnMatchShowEntity(a.id, *(DllMatchEntityData*)a.data, a.px, a.py, a.dx, a.dy));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMatchTransformEntityNative(ulong id, float px, float py, float dx, float dy) => Guard("TransformEntity", (id, px, py, dx, dy), static a => OnMatchTransformEntity(a.id, a.px, a.py, a.dx, a.dy));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMatchHideEntityNative(ulong id) => Guard("HideEntity", id, static id => OnMatchHideEntity(id));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMatchDeathEntityNative(ulong id, double time) => Guard("DeathEntity", (id, time), static a => OnMatchDeathEntity(a.id, a.time));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMatchTargetEntityNative(ulong id, ulong targetId, byte slot, double time) => Guard("TargetEntity", (id, targetId, slot, time), static a => OnMatchTargetEntity(a.id, a.targetId, a.slot, a.time));

    /// <summary>
    /// The record is valid only during this call, which is why the handler rents a copy before the
    /// entity keeps anything of it.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMatchUseSkillEntityNative(ulong id, ulong targetId, byte slot, DllMatchSkillData* skill) => Guard("UseSkillEntity", (id, targetId, slot, skill: (nint)skill), static a => OnMatchUseSkillEntity(a.id, a.targetId, a.slot, *(DllMatchSkillData*)a.skill));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMatchEndSkillEntityNative(ulong id, byte slot, DllMatchSkillEndData* end) => Guard("EndSkillEntity", (id, slot, end: (nint)end), static a => OnMatchEndSkillEntity(a.id, a.slot, *(DllMatchSkillEndData*)a.end));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMatchResultSkillEntityNative(ulong id, byte slot, DllMatchSkillResultData* result) => Guard("ResultSkillEntity", (id, slot, result: (nint)result), static a => OnMatchResultSkillEntity(a.id, a.slot, *(DllMatchSkillResultData*)a.result));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMatchChainSkillEntityNative(ulong id, ulong targetId, byte slot, DllMatchSkillData* skill) => Guard("ChainSkillEntity", (id, targetId, slot, skill: (nint)skill), static a => OnMatchChainSkillEntity(a.id, a.targetId, a.slot, *(DllMatchSkillData*)a.skill));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMatchImpactAreaSkillNative(float px, float py, float radius, DllMatchSkillResultData* result) => Guard("ImpactAreaSkill", (px, py, radius, result: (nint)result), static a => OnMatchImpactAreaSkill(a.px, a.py, a.radius, *(DllMatchSkillResultData*)a.result));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMatchAttrUpdateEntityNative(ulong id, DllMatchEntityAttributes* attributes) => Guard("AttrUpdateEntity", (id, attributes: (nint)attributes), static a => OnMatchAttrUpdateEntity(a.id, *(DllMatchEntityAttributes*)a.attributes));

    /// <summary>
    /// The text is read from its pointer inside the lambda, so a failure while reading it is logged
    /// like any other failed report.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMatchReciveChatMsgNative(ulong id, nint message) => Guard("ReciveChatMsg", (id, message), static a => OnMatchReciveChatMsg(a.id, MatchRecordText.Read(a.message)));
}
