/*
 * Exercises the remote configuration wrapper: its start, forced fetches, defaults and typed reads.
 * The constructor starts the back end, and a test then writes the configuration file, calls Init
 * and steps a frame to let a fetch answer. The build recorded in PlayerPrefs links these steps,
 * since it decides whether a fetch ignores the cache. Failures are injected through the service's
 * NextFetch and Hook.
 */
using Engine.Diagnostics;
using Engine.Storage;
using Services;
using Services.Backend;

namespace Halvern.Tests.Services;

public sealed class FirebaseRemoteTests : IDisposable
{
    private const string Build = "1.2.3/abc";
    private readonly ServiceFixture services = new();

    public FirebaseRemoteTests()
    {
        // A fixed identifier lets the tests compare the stored build with a known value; it is set
        // before any Init, which uses it to decide on a forced fetch.
        FirebaseRemote.BuildIdentifier = static () => Build;
        FirebaseManager.Init(_ => { });
        services.Host.Step(2);
    }

    public void Dispose() => services.Dispose();

    /// <summary>
    /// Starts a fetch and steps the one frame it needs to answer. The result stays null when no
    /// callback came, and since Assert.True and Assert.False both reject null, a missing answer
    /// can't pass for a refusal.
    /// </summary>
    private bool? Refresh()
    {
        bool? answer = null;
        FirebaseRemote.UpdateValues(ok => answer = ok);
        services.Host.Step(1);
        return answer;
    }

    [Fact]
    public void Without_its_file_the_start_fails_and_it_stays_disabled()
    {
        Assert.Throws<ServiceException>(() => FirebaseRemote.Init(new Dictionary<string, object> { ["k"] = "d" }));

        Assert.False(FirebaseRemote.Enabled);
        Assert.False(Refresh());
    }

    [Fact]
    public void Before_the_bootstrap_the_start_is_refused_with_the_shared_message()
    {
        // Swapping in a fresh registry undoes the start made in the constructor. The file is
        // written as well, so that its absence can't be the cause of the exception.
        ServiceRegistry.Current = ServiceRegistry.CreateLocal(services.Persistent);
        services.WriteRemoteConfig("{}");

        var refusal = Assert.Throws<ServiceException>(() => FirebaseRemote.Init(new Dictionary<string, object>()));

        Assert.Equal(FirebaseAuthentication.NotStartedMessage, refusal.Message);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("0.9.0/old", true)]
    [InlineData(Build, false)]
    public void The_first_start_of_a_build_forces_the_fetch_until_one_succeeds(string? stored, bool forced)
    {
        if (stored is not null)
        {
            PlayerPrefs.SetString(FirebaseRemote.FirstInitKey, stored);
        }
        services.WriteRemoteConfig("""{ "a": "remote" }""");
        // The fetch that Init itself starts is made to fail, which shows that a failed fetch
        // doesn't use up the forced state.
        services.Remote.NextFetch = FetchAnswer.Failure;

        FirebaseRemote.Init(new Dictionary<string, object>());
        services.Host.Step(1);
        services.Remote.NextFetch = FetchAnswer.Success;
        Assert.True(Refresh());
        Assert.True(Refresh());

        // A zero expiry means the cache is bypassed. With "0.9.0/old" stored, Init's failed fetch
        // and the first refresh both use zero; that refresh succeeds and records the build, so the
        // third fetch uses the normal expiry. With the current build already stored, all three use
        // the normal one.
        var zero = TimeSpan.Zero;
        var normal = services.Remote.DefaultCacheExpiration;
        Assert.Equal(forced ? new[] { zero, zero, normal } : new[] { normal, normal, normal }, services.Remote.Fetches);
        Assert.Equal(Build, PlayerPrefs.GetString(FirebaseRemote.FirstInitKey));
        Assert.False(FirebaseRemote.ForceRefresh);
    }

    [Theory]
    [InlineData(FetchAnswer.Success, false, true)]
    [InlineData(FetchAnswer.Failure, false, false)]
    [InlineData(FetchAnswer.Throttled, false, false)]
    [InlineData(FetchAnswer.Success, true, false)]
    public void A_fetch_activates_and_records_the_build_only_when_it_succeeded(FetchAnswer answer, bool faulted, bool succeeds)
    {
        services.WriteRemoteConfig("""{ "a": "remote" }""");
        // Init is told not to fetch, so the single fetch in this test is the one made by Refresh
        // and the outcome depends on it alone.
        FirebaseRemote.Init(new Dictionary<string, object> { ["a"] = "default" }, updateValues: false);
        services.Remote.NextFetch = answer;
        if (faulted)
        {
            // The hook makes the call itself fail, even though the prepared answer is Success;
            // only this path logs the error line checked below.
            services.Remote.Hook.Fail("FetchAsync", "no network");
        }

        Assert.Equal(succeeds, Refresh());

        Assert.Equal(succeeds ? "remote" : "default", FirebaseRemote.GetValue<string>("a"));
        // After a failure the key stays unset and ForceRefresh stays on, so the next attempt is
        // forced again.
        Assert.Equal(succeeds ? Build : string.Empty, PlayerPrefs.GetString(FirebaseRemote.FirstInitKey));
        Assert.Equal(!succeeds, FirebaseRemote.ForceRefresh);
        Assert.Equal(faulted, services.Sink.Lines.Any(l => l.Level == LogLevel.Error && l.Message == "firebase error code: 2"));
        if (answer == FetchAnswer.Throttled)
        {
            Assert.Equal(FetchFailureReason.Throttled, services.Remote.Info.LastFetchFailureReason);
        }
    }

    [Fact]
    public void Defaults_are_kept_by_reference_and_a_default_the_service_holds_wins()
    {
        services.WriteRemoteConfig("{}");
        // The service holds a value for "a" before Init runs, and Init writes it back into the
        // caller's dictionary, replacing "passed".
        services.Remote.SetDefaults(new Dictionary<string, object> { ["a"] = "stored earlier" });
        var first = new Dictionary<string, object> { ["a"] = "passed", ["b"] = "passed" };

        FirebaseRemote.Init(first, updateValues: false);
        FirebaseRemote.SetDefault("c", 5);
        // The map given to a second Init doesn't replace the first one, so "b" keeps its value.
        FirebaseRemote.Init(new Dictionary<string, object> { ["b"] = "second map" }, updateValues: false);

        Assert.Equal("stored earlier", first["a"]);
        Assert.Equal("passed", FirebaseRemote.GetValue<string>("b"));
        // The assertions read the caller's own dictionary: Init adds the "DUMMY" entry to it and
        // SetDefault writes "c" into it, so a caller that reuses the map sees those changes.
        Assert.Equal(string.Empty, first["DUMMY"]);
        Assert.Equal(5, first["c"]);
        Assert.Equal(5, FirebaseRemote.GetValue<int>("c"));
    }

    [Fact]
    public void A_fetch_asked_while_one_runs_answers_false_at_once_and_leaves_the_running_one_alone()
    {
        services.WriteRemoteConfig("""{ "a": "remote" }""");
        FirebaseRemote.Init(new Dictionary<string, object>(), updateValues: false);
        var answers = new List<bool>();

        FirebaseRemote.UpdateValues(answers.Add);
        FirebaseRemote.UpdateValues(answers.Add);
        // The second request is answered inside its own call, before any frame, while the first is
        // still running and answers true one frame later.
        Assert.Equal(new[] { false }, answers);
        services.Host.Step(1);

        Assert.Equal(new[] { false, true }, answers);
        Assert.Single(services.Remote.Fetches);
        Assert.Contains(services.Sink.Lines, l => l.Level == LogLevel.Error && l.Message == "Already Updating values");
    }

    [Fact]
    public void Values_are_read_through_the_view_of_the_asked_type()
    {
        services.WriteRemoteConfig("""{ "n": "12", "d": 2.5, "flag": true, "word": "abc" }""");
        FirebaseRemote.Init(new Dictionary<string, object>(), updateValues: false);
        Assert.True(Refresh());

        // The file holds "12" as a string, yet it reads as an integer: conversion happens on
        // reading, by the type asked for. A missing key gives false for bool, while text that
        // can't be converted throws FormatException.
        Assert.Equal(12, FirebaseRemote.GetValue<int>("n"));
        Assert.Equal(2.5, FirebaseRemote.GetValue<double>("d"));
        Assert.Equal(2.5f, FirebaseRemote.GetValue<float>("d"));
        Assert.True(FirebaseRemote.GetValue<bool>("flag"));
        Assert.False(FirebaseRemote.GetValue<bool>("missing"));
        Assert.Equal("abc", FirebaseRemote.GetValue<string>("word"));
        Assert.Throws<FormatException>(() => FirebaseRemote.GetValue<int>("word"));
        Assert.Throws<FormatException>(() => FirebaseRemote.GetValue<bool>("word"));
    }

    [Fact]
    public void A_broken_file_answers_false_and_keeps_the_values_in_force()
    {
        services.WriteRemoteConfig("""{ "a": "remote" }""");
        FirebaseRemote.Init(new Dictionary<string, object>(), updateValues: false);
        Assert.True(Refresh());

        // An array is valid JSON but not the object that is expected, so the fetch fails and the
        // values activated before it remain readable.
        services.WriteRemoteConfig("[ 1, 2 ]");
        FirebaseRemote.ForceRefresh = true;
        Assert.False(Refresh());

        Assert.Equal("remote", FirebaseRemote.GetValue<string>("a"));
    }
}
