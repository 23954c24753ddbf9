/*
 * Checks how values from the configuration file rank above defaults, how a refresh picks up a
 * changed file, and how overlapping or failing refreshes answer. Each test writes the file first,
 * calls Init with its defaults, then refreshes and reads the values back through the static
 * wrapper.
 */
using Services;
using Services.Backend;

namespace Halvern.Tests.Services;

public sealed class LocalRemoteConfigurationTests : IDisposable
{
    private readonly ServiceFixture services = new();

    public LocalRemoteConfigurationTests()
    {
        FirebaseManager.Init(_ => { });
        services.Host.Step(1);
    }

    public void Dispose() => services.Dispose();

    /// <summary>
    /// Null means that no callback arrived within the one frame stepped, which the boolean
    /// assertions also treat as a failure.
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
        Assert.Throws<ServiceException>(() => FirebaseRemote.Init(new Dictionary<string, string> { ["k"] = "d" }));

        Assert.False(FirebaseRemote.Enabled);
        Assert.False(Refresh());
    }

    [Fact]
    public void Fetched_values_override_defaults_and_a_refresh_rereads_the_file()
    {
        services.WriteRemoteConfig("""{ "a": "remote", "flag": true }""");
        FirebaseRemote.Init(new Dictionary<string, string> { ["a"] = "default", ["b"] = "default" }, updateValues: false);

        FirebaseRemote.SetDefault("a", "changed default");
        Assert.Equal("remote", FirebaseRemote.GetValue<string>("a"));
        Assert.Equal("default", FirebaseRemote.GetValue<string>("b"));
        Assert.True(FirebaseRemote.GetValue<bool>("flag"));

        // The new file no longer holds "a", so after the refresh that key falls back to its
        // default, the changed one, while "b" moves from its default to the fetched value.
        services.WriteRemoteConfig("""{ "b": "fetched" }""");
        Assert.True(Refresh());
        Assert.Equal("changed default", FirebaseRemote.GetValue<string>("a"));
        Assert.Equal("fetched", FirebaseRemote.GetValue<string>("b"));
    }

    [Fact]
    public void One_refresh_runs_at_a_time_and_a_broken_file_answers_false()
    {
        services.WriteRemoteConfig("{}");
        FirebaseRemote.Init(new Dictionary<string, string>(), updateValues: false);
        var answers = new List<bool>();

        FirebaseRemote.UpdateValues(answers.Add);
        FirebaseRemote.UpdateValues(answers.Add);
        services.Host.Step(1);
        // Sorting puts false before true, so this checks that one request was refused and one
        // succeeded, whichever answered first.
        Assert.Equal(new[] { false, true }, answers.Order());

        services.WriteRemoteConfig("[ 1, 2 ]");
        Assert.False(Refresh());
        services.Remote.Hook.Fail("UpdateValues");
        services.WriteRemoteConfig("{}");
        Assert.False(Refresh());
    }
}
