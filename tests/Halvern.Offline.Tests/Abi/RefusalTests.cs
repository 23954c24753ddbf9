/*
 * Drives the offline library into states where it must turn a call down, then reads the callbacks
 * that AbiClient recorded. Tests first bring the fixture to the state they need, logged in or in
 * combat, and where earlier warnings could blur the count they clear the recorded calls. A refusal
 * is judged twice: by the false answer and by the warning text. Time comes from the fixture's
 * clock, so limits per second are tested without waiting.
 */
using Halvern.Offline.Tests.Match;

namespace Halvern.Offline.Tests.Abi;

/// <summary>Every refused export call says which export refused and why, without flooding the log; a refused start starts nothing.</summary>
public sealed class RefusalTests : IDisposable
{
    private readonly OfflineFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private void LogIn()
    {
        fixture.Start();
        fixture.LogIn();
    }

    /// <summary>
    /// Needs a login first. Steps at most 400 frames until the match reports combat, then fills the
    /// first energy entry, so that a later refusal has a cause other than missing energy.
    /// </summary>
    private void ToCombat()
    {
        Assert.True(AbiClient.SendJsonRPC("RequestTraining", "{\"diff\":0}"));
        for (var frame = 0; frame < 400 && fixture.Library.Match.Current is not { InCombat: true }; frame++)
        {
            fixture.Frames(1);
        }
        Assert.True(fixture.Library.Match.Current!.InCombat);
        fixture.Library.Match.Current.Energy[0] = 10;
    }

    /// <summary>
    /// The colon after the name keeps out exports whose names only begin with this one.
    /// </summary>
    private List<string> WarningsOf(string export) =>
        AbiClient.Calls.Where(c => c.StartsWith("onWarning:" + export + ":", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// The rows hold delegates, which run only inside the test after its login; building the table
    /// calls no export.
    /// </summary>
    public static TheoryData<string, Func<bool>> RefusedCalls() => new()
    {
        { "UnlockMetaReward", () => AbiClient.UnlockMetaReward(9) },
        { "ConsumeMetaReward", () => Call<uint>("ConsumeMetaReward", 5) },
        { "UpgradeMetaCard", () => Call<uint>("UpgradeMetaCard", 999) },
        { "SetMetaActiveDeck", () => Call<uint>("SetMetaActiveDeck", 99) },
        { "GetCardData", () => MatchAbi.GetCardData(0) },
        { "MatchPlayCard", () => MatchAbi.MatchPlayCard(0, 0, 5) },
        { "RequestQuitMatch", MatchAbi.RequestQuitMatch },
        { "FinishMatchResult", MatchAbi.FinishMatchResult },
        { "JsonDocErease", () => AbiClient.JsonDocErease("/game/nothing") },
    };

    /// <summary>
    /// The pointer type is not checked against the export: it must take one uint and return an int,
    /// or the call corrupts its arguments.
    /// </summary>
    private static unsafe bool Call<T>(string export, uint value) =>
        ((delegate* unmanaged[Cdecl]<uint, int>)AbiClient.Export(export))(value) != 0;

    [Theory]
    [MemberData(nameof(RefusedCalls))]
    public void A_refused_call_reports_one_warning_naming_the_export_and_a_caller_in_a_loop_cannot_flood_the_log(string export, Func<bool> call)
    {
        LogIn();
        AbiClient.Calls.Clear();

        Assert.False(call());
        var first = Assert.Single(WarningsOf(export));
        Assert.StartsWith($"onWarning:{export}: ", first, StringComparison.Ordinal);
        // Asks for at least six characters beyond the prefix and "refused, ", so a refusal without
        // a reason fails here.
        Assert.True(first.Length > $"onWarning:{export}: refused, ".Length + 5, first);

        // The clock stands still during the loop, so all the repeats fall into the same second and
        // most of them must go unreported.
        for (var i = 0; i < 1000; i++)
        {
            Assert.False(call());
        }
        Assert.InRange(WarningsOf(export).Count, 2, OfflineLibrary.RefusalsPerSecond + 1);
        fixture.Clock.Advance(TimeSpan.FromSeconds(1));
        // With a second gone by, the next refusal must add exactly one warning.
        var before = WarningsOf(export).Count;
        Assert.False(call());
        Assert.Equal(before + 1, WarningsOf(export).Count);
    }

    /// <summary>
    /// Each row spoils one coordinate and keeps the other at the value from (0, 5), the point
    /// accepted at the end, so the refusal can only stem from the spoiled one.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 5f)]
    [InlineData(0f, float.NaN)]
    [InlineData(float.PositiveInfinity, 5f)]
    [InlineData(0f, float.NegativeInfinity)]
    [InlineData(40f, 5f)]
    [InlineData(0f, 19f)]
    public void A_play_at_a_point_that_is_not_finite_or_off_the_field_is_refused_and_spawns_nothing(float x, float z)
    {
        LogIn();
        ToCombat();
        var units = fixture.Library.Match.Current!.Units.Count;
        AbiClient.Calls.Clear();

        Assert.False(MatchAbi.MatchPlayCard(0, x, z));
        Assert.Contains("lies off the field", Assert.Single(WarningsOf("MatchPlayCard")), StringComparison.Ordinal);
        // Gives the library a tick, so that a unit spawned later than the call itself would be
        // counted too.
        fixture.Clock.Advance(TimeSpan.FromSeconds(0.1));
        AbiClient.AppTrigger();
        Assert.Equal(units, fixture.Library.Match.Current!.Units.Count);
        Assert.All(fixture.Library.Match.Current.Units, u => Assert.True(float.IsFinite(u.Position.X) && float.IsFinite(u.Position.Y)));
        // The same card on the own half is taken.
        Assert.True(MatchAbi.MatchPlayCard(0, 0, 5));
    }

    [Fact]
    public void SendJsonRPC_answers_false_when_the_training_it_carries_is_refused()
    {
        LogIn();
        ToCombat();

        Assert.False(AbiClient.SendJsonRPC("RequestTraining", "{\"diff\":1}"));
        // The warning carries the name of the request, not of SendJsonRPC. As the calls were not
        // cleared, this also shows that the first request left no warning.
        Assert.Single(WarningsOf("RequestTraining"));
    }

    [Fact]
    public void A_start_that_fails_leaves_the_library_not_started_and_a_later_start_may_succeed()
    {
        var rules = File.ReadAllText(fixture.RulesFile);
        File.WriteAllText(fixture.RulesFile, "{");
        // Registered before the failing start, so that a start callback sent by mistake would be
        // recorded and caught below.
        AbiClient.RegisterCallbacks();

        Assert.False(AbiClient.AppStart("Data/"));
        AbiClient.AppTrigger();
        Assert.False(fixture.Library.IsStarted);
        Assert.False(AbiClient.EnterLoginScreen());
        Assert.DoesNotContain(AbiClient.Calls, c => c.StartsWith("start:", StringComparison.Ordinal));

        File.WriteAllText(fixture.RulesFile, rules);
        Assert.True(AbiClient.AppStart("Data/"));
        Assert.True(AbiClient.EnterLoginScreen());
    }
}
