/*
 * Exercises the DllUtil bridge against an offline library running in the same process, reached
 * through a table of exported function pointers. Most tests call DllStart, queue work on
 * fixture.Library or send a request, then call DllUpdate, which delivers inbound requests and
 * debug drawing. Results are read from the library's warnings, the log sink, TestHandlers.Calls or
 * the static listened list. Because DllUtil and these lists are static, the fixture and
 * constructor have to give every test a fresh start.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Mathematics;
using Halvern.Client.Native;
using Halvern.Offline.Abi;
using Halvern.Offline.Requests;
using Kestrune.Extensions;

namespace Halvern.Tests.Client;

public sealed unsafe class DllUtilTests : IDisposable
{
    /// <summary>
    /// Static because the unmanaged callback that fills it cannot carry an instance; the
    /// constructor empties it so that one test's notifications do not reach the next.
    /// </summary>
    private static readonly List<string> listened = new();
    private readonly BridgeFixture fixture = new();

    public DllUtilTests()
    {
        listened.Clear();
        TestHandlers.Calls.Clear();
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Address of OnDocEvent as a cdecl function pointer, the form the bridge takes for both adding
    /// and removing a listener.
    /// </summary>
    private static nint Listener => (nint)(delegate* unmanaged[Cdecl]<byte*, byte*, byte*, uint, void>)&OnDocEvent;

    /// <summary>
    /// Called from the library's side with UTF-8 pointers, so the method has to be static and take
    /// blittable arguments only. Records "path=value"; key and param are ignored.
    /// </summary>
    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void OnDocEvent(byte* key, byte* path, byte* value, uint param) =>
        listened.Add(System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)path) + "=" + System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)value));

    /// <summary>
    /// Logs in through the raw exports rather than DllUtil, so DllStart must have run first. Zero
    /// from either export means refusal and fails the test here, before any document is read.
    /// </summary>
    private static void LogIn()
    {
        Assert.True(OfflineExports.TryGetExport("EnterLoginScreen", out var enter));
        Assert.True(OfflineExports.TryGetExport("UserIdLogin", out var login));
        Assert.NotEqual(0, ((delegate* unmanaged[Cdecl]<int>)enter)());
        // The export receives a bare pointer with no length, hence the explicit terminating zero.
        // The pointer is valid only inside this block.
        fixed (byte* id = "dev-user\0"u8)
        {
            Assert.NotEqual(0, ((delegate* unmanaged[Cdecl]<byte*, int>)login)(id));
        }
        DllUtil.DllUpdate();
    }

    [Fact]
    public void DllStart_starts_the_library_once_and_reads_its_version()
    {
        DllUtil.DllStart();
        DllUtil.DllStart();

        Assert.True(DllUtil.IsInitialized);
        Assert.True(fixture.Library.IsStarted);
        Assert.Equal("(0.1.0) offline", DllUtil.VersionStr);
        Assert.Equal("0.1.0", DllUtil.GetVersion());
        // The second DllStart has to be stopped in the bridge: had it reached the library, this
        // warning would be there.
        Assert.DoesNotContain(fixture.Library.Warnings, w => w.Contains("already started", StringComparison.Ordinal));
        Assert.Equal("export table", NativeLibraryResolver.Source);
    }

    [Fact]
    public void DllEnd_marks_the_bridge_not_initialised_and_ends_the_library()
    {
        DllUtil.DllStart();

        DllUtil.DllEnd();

        Assert.False(DllUtil.IsInitialized);
        Assert.False(fixture.Library.IsStarted);
    }

    /// <summary>
    /// Covers text after the closing parenthesis, a missing closing one, none at all and empty
    /// input. "(3.0" gives everything after the opening parenthesis, and "1.2.3" comes back
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("(0.1.0) offline", "0.1.0")]
    [InlineData("(2.4.1)", "2.4.1")]
    [InlineData("(3.0", "3.0")]
    [InlineData("1.2.3", "1.2.3")]
    [InlineData("", "")]
    public void GetVersion_takes_the_text_between_the_parentheses(string text, string expected)
    {
        Assert.Equal(expected, DllUtil.VersionOf(text));
    }

    [Fact]
    public void The_first_inbound_request_builds_the_table_and_TestRPC_is_handled()
    {
        DllUtil.DllStart();
        fixture.Library.PostInbound(new InboundRequest("TestRPC", "{\"a\":1}"));
        // Posting only queues the request. The handler table is still null here and gets built
        // when the update meets its first request.
        Assert.Null(DllUtil.Rpcs);

        DllUtil.DllUpdate();

        Assert.NotNull(DllUtil.Rpcs);
        Assert.True(DllUtil.Rpcs!.ContainsKey("TestRPC"));
        Assert.True(DllUtil.Rpcs!.ContainsKey("MatchRPCResult"));
        Assert.DoesNotContain(fixture.Library.Warnings, w => w.Contains("TestRPC", StringComparison.Ordinal));
    }

    /// <summary>
    /// Names match exactly, so "testecho" misses TestEcho by case alone. TestSimple records
    /// "simple" without the JSON, whereas TestEcho records the payload it received.
    /// </summary>
    [Theory]
    [InlineData("TestSimple", "{\"ignored\":true}", true, "simple")]
    [InlineData("TestEcho", "{\"x\":2}", true, "echo:{\"x\":2}")]
    [InlineData("testecho", "{}", false, null)]
    [InlineData("TestWrongShape", "{}", false, null)]
    [InlineData("Unknown", "{}", false, null)]
    public void Inbound_requests_go_to_the_handler_of_their_exact_name(string name, string json, bool handled, string? call)
    {
        // Handler types are registered before the first inbound request, since that request builds
        // the table.
        DllUtil.AddRpcType(typeof(TestHandlers));
        DllUtil.DllStart();
        fixture.Library.PostInbound(new InboundRequest(name, json));

        DllUtil.DllUpdate();

        // The library warns when a request is answered false, so a missing warning stands for
        // "handled". The quotes around the name keep it from matching part of a longer one.
        Assert.Equal(handled, !fixture.Library.Warnings.Any(w => w.Contains($"\"{name}\" was not handled", StringComparison.Ordinal)));
        Assert.Equal(call is null ? Array.Empty<string>() : new[] { call }, TestHandlers.Calls);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_answers_false_and_the_next_request_still_runs()
    {
        DllUtil.AddRpcType(typeof(TestHandlers));
        DllUtil.DllStart();
        fixture.Library.PostInbound(new InboundRequest("TestThrows", "{\"n\":1}"));
        fixture.Library.PostInbound(new InboundRequest("TestEcho", "{\"n\":2}"));

        DllUtil.DllUpdate();

        // A throwing handler leaves two traces: the exception with its message in the log, and an
        // answer of false that the library turns into a warning. The loop must then go on to the
        // second request.
        Assert.True(fixture.Sink.Contains(LogLevel.Exception, "handler failed on {\"n\":1}"));
        Assert.Contains(fixture.Library.Warnings, w => w.Contains("\"TestThrows\" was not handled", StringComparison.Ordinal));
        Assert.Equal(new[] { "echo:{\"n\":2}" }, TestHandlers.Calls);
    }

    [Fact]
    public void Two_handlers_under_one_name_are_refused_with_both_names()
    {
        // Calls Build directly with its own type list, so the clashing type is not registered with
        // DllUtil.
        var failure = Assert.Throws<InvalidOperationException>(() => RpcRegistry.Build(new[] { typeof(DuplicateHandlers) }));

        Assert.Contains("\"Twice\"", failure.Message, StringComparison.Ordinal);
        Assert.Contains(nameof(DuplicateHandlers.First), failure.Message, StringComparison.Ordinal);
        Assert.Contains(nameof(DuplicateHandlers.Second), failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Outbound_requests_answer_what_the_library_accepted()
    {
        DllUtil.DllStart();

        Assert.True(DllUtil.SendJsonRPC("AppStateChanged", "{ \"state\":\"Paused\" }"));
        Assert.False(DllUtil.SendJsonRPC("NotARequest", "{}"));
        // The 600-character name checks that a long payload arrives whole; the next line compares
        // it character by character with the last request received.
        Assert.True(DllUtil.SendJsonRPC("MatchRPC", "{\"name\":\"" + new string('n', 600) + "\"}"));
        Assert.Equal(("MatchRPC", "{\"name\":\"" + new string('n', 600) + "\"}"), fixture.Library.Requests.Received[^1]);
    }

    [Fact]
    public void A_round_trip_request_comes_back_through_the_inbound_table()
    {
        DllUtil.AddRpcType(typeof(TestHandlers));
        DllUtil.DllStart();
        // The responder turns the outgoing request into an inbound TestEcho with the same JSON. It
        // is queued rather than run inside SendJsonRPC, which is why Calls is still empty until
        // the update.
        fixture.Library.Requests.SetResponder("RequestProfile", json => new InboundRequest("TestEcho", json));

        // In UTF-8 ü takes two bytes and € three, so a length counted in characters would cut the
        // text.
        Assert.True(DllUtil.SendJsonRPC("RequestProfile", "{\"id\":\"ü€\"}"));
        Assert.Empty(TestHandlers.Calls);
        DllUtil.DllUpdate();

        Assert.Equal(new[] { "echo:{\"id\":\"ü€\"}" }, TestHandlers.Calls);
    }

    [Fact]
    public void Document_reads_and_listeners_through_the_bridge()
    {
        // Before DllStart a listener is refused with false instead of an exception.
        Assert.False(DllUtil.AddListenerToData("/game/player/cards", Listener));
        DllUtil.DllStart();
        LogIn();

        Assert.False(DllUtil.JsonDocGet("/game/player/nothing", out var none));
        // A failed read hands back an empty string, not null.
        Assert.Equal(string.Empty, none);
        Assert.True(DllUtil.JsonDocGet("/game/player/cards", out var cards));
        Assert.StartsWith("[{\"slot\":0,", cards, StringComparison.Ordinal);

        Assert.True(DllUtil.AddListenerToData("/game/player/achievements", Listener));
        // The listener sits on the parent path but is told the full path of the changed child.
        // existed is 0 because no TestStep element was there before this call.
        Assert.True(DllUtil.JsonDocSet("/game/player/achievements/-/TestStep", "{\"name\":\"TestStep\",\"progress\":1}", out var existed));
        Assert.Equal(0u, existed);
        DllUtil.DllUpdate();

        Assert.Equal(new[] { "/game/player/achievements/-/TestStep={\"name\":\"TestStep\",\"progress\":1}" }, listened);
        Assert.True(DllUtil.JsonDocGetFromArray("/game/player/achievements", "TestStep", out var element));
        Assert.Equal("{\"name\":\"TestStep\",\"progress\":1}", element);
        Assert.False(DllUtil.JsonDocGetFromArray("/game/player/achievements", "Missing", out _));

        // Removal uses the same function pointer as the registration. The erase and update that
        // follow would otherwise add a second entry to listened.
        DllUtil.RemoveListenerToData("/game/player/achievements", Listener);
        Assert.True(DllUtil.JsonDocErease("/game/player/achievements/-/TestStep"));
        DllUtil.DllUpdate();
        Assert.Single(listened);
    }

    [Fact]
    public void Static_entities_come_through_the_bridge()
    {
        DllUtil.DllStart();

        Assert.Contains("\"assetId\":\"gems\"", DllUtil.JsonGetEntity(112), StringComparison.Ordinal);
        Assert.Equal("{\"fileVersion\":1,\"assetId\":\"gems\",\"consumeGems\":0}", DllUtil.JsonGetEntityComponent(112, "GITM"));
        // An unknown entity id gives an empty string rather than null or an exception.
        Assert.Equal(string.Empty, DllUtil.JsonGetEntity(123456));
    }

    [Fact]
    public void A_library_error_is_logged_through_the_framework_logger()
    {
        DllUtil.DllStart();
        // The exception is thrown inside the library. It may not cross the native boundary, so the
        // caller sees false and the log gets a DllErrorException whose text joins the call, the
        // exception type and its message.
        fixture.Library.Requests.SetResponder("ConsumeQuest", _ => throw new InvalidOperationException("rules broke"));

        Assert.False(DllUtil.SendJsonRPC("ConsumeQuest", "{}"));

        Assert.Contains(fixture.Sink.Lines, l => l.Level == LogLevel.Exception && l.Exception is DllErrorException
            && l.Exception.Message == "SendJsonRPC failed: InvalidOperationException: rules broke");
    }

    [Fact]
    public void A_megabyte_error_text_is_logged_cut_and_the_next_frame_follows()
    {
        var logFolder = Path.Combine(fixture.Root, "log");
        // The file sink is set up first, so that the error raised later is written to a file under
        // this test's own root.
        Kestrune.Debugging.DebugLogger.Init(logFolder);
        DllUtil.DllStart();
        fixture.Library.Requests.SetResponder("ConsumeQuest", _ => throw new InvalidOperationException(new string('x', 1024 * 1024)));

        Assert.False(DllUtil.SendJsonRPC("ConsumeQuest", "{}"));
        DllUtil.DllUpdate();
        // Flushed so that the lines are in the file before it is read.
        Kestrune.Debugging.DebugLogger.FileSink!.Flush();

        var text = File.ReadAllText(Kestrune.Debugging.DebugLogger.FileSink.FilePath);
        Assert.Contains("SendJsonRPC failed: InvalidOperationException: xxx", text, StringComparison.Ordinal);
        Assert.Contains("more characters cut", text, StringComparison.Ordinal);
        // The error alone is 1,048,576 characters. The whole file must stay under twice the line
        // limit, which holds only if the cut happens before writing.
        Assert.True(text.Length < 2 * LogLineLimit.MaximumLength);
        Assert.True(DllUtil.IsInitialized);
    }

    [Fact]
    public void Debug_lines_and_spheres_from_the_library_are_drawn_with_their_colour()
    {
        var recorder = new RecordingInterface();
        // The render interface is static and has to be replaced before DllUpdate, when the queued
        // shapes are drawn.
        DebugExtension.renderInterface = recorder;
        DllUtil.DllStart();
        fixture.Library.QueueDebugLines(new[] { (Vector3.Zero, new Vector3(1, 2, 3)), (Vector3.One, Vector3.UnitX) }, new NativeColor(1, 0, 0, 1));
        fixture.Library.QueueDebugSpheres(new[] { (new Vector3(0, 0, 5), 2f) }, new NativeColor(0, 1, 0, 1), flat: true);
        fixture.Library.QueueDebugSpheres(new[] { (Vector3.Zero, 1f) }, new NativeColor(0, 0, 1, 1), flat: false);

        DllUtil.DllUpdate();

        Assert.Equal((Vector3.Zero, new Vector3(1, 2, 3), Color.red), recorder.Lines[0]);
        Assert.Equal((Vector3.One, Vector3.UnitX, Color.red), recorder.Lines[1]);
        // Lines are counted by colour, which tells the flat sphere (green) from the full one
        // (blue) although both share one recorder.
        Assert.Equal(90, recorder.Lines.Count(l => l.Color == Color.green));
        Assert.Equal(108, recorder.Lines.Count(l => l.Color == Color.blue));
    }

    [Fact]
    public void A_missing_entry_point_fails_at_its_first_call_with_its_name()
    {
        // Starting succeeds although an export is absent, because an entry point is looked up at
        // its own first call. The exception therefore names the function that was called.
        DllUtil.DllStart();

        var failure = Assert.Throws<EntryPointNotFoundException>(() => DllUtil.ExecDevConsoleCmd("help"));

        Assert.Contains("\"ExecDevConsoleCmd\"", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_any_library_the_first_call_says_so()
    {
        // With the export table taken away no library can be found. The failed start must leave
        // IsInitialized false.
        NativeLibraryResolver.UseExportTable(null);

        var failure = Assert.Throws<DllNotFoundException>(() => DllUtil.DllStart());

        Assert.Contains("clientdll", failure.Message, StringComparison.Ordinal);
        Assert.False(DllUtil.IsInitialized);
    }

    private sealed class RecordingInterface : DebugRenderInterFace
    {
        public List<(Vector3 Start, Vector3 End, Color Color)> Lines { get; } = new();

        /// <summary>
        /// Duration and depth test are dropped; the tests compare positions and colour only.
        /// </summary>
        public override void DrawLine(Vector3 start, Vector3 end, Color color, float duration = 0, bool depthTest = false) =>
            Lines.Add((start, end, color));
    }
}
