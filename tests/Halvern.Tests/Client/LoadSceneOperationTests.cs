/*
 * Drives LoadSceneOperation by hand against a headless host: a test calls MoveNext, steps the
 * host's frames and looks at what was built. The constructor registers a "login" scene whose
 * builder counts its runs in builds, so a second load can be told from the first. Nothing loads
 * before MoveNext is called and a started load needs frames to land, so the tests alternate the
 * two.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Scenes;

namespace Halvern.Tests.Client;

public sealed class LoadSceneOperationTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private int builds;

    public LoadSceneOperationTests()
    {
        host.Scenes.Register("login", _ =>
        {
            builds++;
            new GameObject("LoginRoot").SetActive(true);
        });
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_first_step_starts_the_load_and_a_step_after_completion_returns_false_without_loading_again()
    {
        var operation = new LoadSceneOperation("login", LoadSceneMode.Single);

        Assert.True(operation.MoveNext());
        var steps = 1;
        // The cap of 20 turns a load that never lands into a failed assertion below instead of an
        // endless loop. The call that ends the loop still answers true; only the call after it
        // answers false.
        while (!operation.Done && steps < 20)
        {
            host.Step(1);
            Assert.True(operation.MoveNext());
            steps++;
        }

        Assert.True(operation.Done);
        Assert.Equal(1f, operation.Progress);
        Assert.False(operation.MoveNext());
        // Two more frames give a wrongly started second load the time to build, so a count of 1
        // means something.
        host.Step(2);
        Assert.Equal(1, builds);
        Assert.NotNull(GameObject.Find("LoginRoot"));
        Assert.False(operation.IsFaulted);
    }

    [Fact]
    public void Run_neither_starts_the_load_nor_calls_back_and_cancel_is_refused()
    {
        var operation = new LoadSceneOperation("login", LoadSceneMode.Single);
        var called = false;

        operation.Run(() => called = true);
        host.Step(3);
        Assert.Equal(0, builds);
        Assert.False(called);

        Assert.True(operation.MoveNext());
        Assert.False(operation.Cancel());
        Assert.False(operation.IsCancelled);
        for (var i = 0; i < 20 && !operation.Done; i++)
        {
            host.Step(1);
            operation.MoveNext();
        }
        Assert.True(operation.Done);
        Assert.False(called);
    }

    private int LoadedCopies(string name) => host.Scenes.LoadedScenes.Count(s => s.name == name);

    [Theory]
    [InlineData(0)] // never stepped: nothing was loaded and nothing loads later
    [InlineData(1)] // the load asked for, not landed yet: it is unloaded once it lands
    [InlineData(5)] // landed: unloaded on the next frame
    public void Unloading_takes_away_the_scene_the_operation_loaded_and_no_other_of_its_name(int stepsBefore)
    {
        var other = host.Scenes.LoadScene("login", LoadSceneMode.Additive);
        var operation = new LoadSceneOperation("login", LoadSceneMode.Additive);
        for (var i = 0; i < stepsBefore; i++)
        {
            operation.MoveNext();
            // No frame follows the last MoveNext: with 1 the load has only been asked for, with 5
            // four frames have passed.
            if (i < stepsBefore - 1)
            {
                host.Step(1);
            }
        }

        operation.UnloadScene();
        // The repeated unload must not reach the other scene, and the MoveNext after it must not
        // start a load.
        operation.UnloadScene();
        operation.MoveNext();
        host.Step(3);

        Assert.Equal(1, LoadedCopies("login"));
        Assert.True(other.isLoaded, "the scene of the same name loaded before stays");
        // The other scene accounts for one build. A started load still builds its scene even when
        // it is unloaded on landing, hence 2.
        Assert.Equal(stepsBefore == 0 ? 1 : 2, builds);
    }
}
