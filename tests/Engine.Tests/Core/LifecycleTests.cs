/*
 * Drives a headless engine one frame at a time and checks the order in which behaviour hooks run,
 * along with what survives a scene load and what toggling a tree allocates. Probe writes each hook
 * call to one static log, a script or scene builder adds its own markers between them, and the
 * test compares the whole sequence. xUnit builds a new instance for each test case, so each gets
 * its own host, but the log outlives them and has to be cleared before it is used.
 */
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Probe : Behaviour, IUpdate, ILateUpdate
    {
        /// <summary>
        /// Static so that scripts and tests can read it without holding a probe. Entries left by an
        /// earlier case stay until someone calls Clear.
        /// </summary>
        public static readonly List<string> Log = new();
        /// <summary>
        /// Can be set only once AddComponent has returned, so hooks that run inside that call log
        /// the default "p", while hooks that run later see the assigned label.
        /// </summary>
        public string Label = "p";

        protected override void Awake() => Log.Add($"{Label}.Awake");
        protected override void OnEnable() => Log.Add($"{Label}.OnEnable");
        protected override void Start() => Log.Add($"{Label}.Start");
        public void Update() => Log.Add($"{Label}.Update");
        public void LateUpdate() => Log.Add($"{Label}.LateUpdate");
        protected override void OnDisable() => Log.Add($"{Label}.OnDisable");
        protected override void OnDestroy() => Log.Add($"{Label}.OnDestroy");
    }

    /// <summary>
    /// Each row holds a story, a script and the exact log expected. Rows that clear the log halfway
    /// drop the creation hooks and assert only what follows. In the last row the step after
    /// activation shows that a disabled behaviour gets neither Start nor Update.
    /// </summary>
    public static TheoryData<string, Action<HeadlessHost>, string[]> Orderings => new()
    {
        {
            "creation runs before AddComponent returns",
            h => { var go = new GameObject("a"); go.AddComponent<Probe>(); Probe.Log.Add("returned"); },
            ["p.Awake", "p.OnEnable", "returned"]
        },
        {
            "creation waits while the object is inactive",
            h => { var go = new GameObject("a"); go.SetActive(false); go.AddComponent<Probe>(); Probe.Log.Add("added"); go.SetActive(true); },
            ["added", "p.Awake", "p.OnEnable"]
        },
        {
            "start comes before the first update, late update after it",
            h => { new GameObject("a").AddComponent<Probe>(); Probe.Log.Clear(); h.Step(); },
            ["p.Start", "p.Update", "p.LateUpdate"]
        },
        {
            "no update while inactive",
            h => { var go = new GameObject("a"); go.AddComponent<Probe>(); h.Step(); go.SetActive(false); Probe.Log.Clear(); h.Step(2); },
            []
        },
        {
            "destruction waits for the end of the frame",
            h => { var go = new GameObject("a"); go.AddComponent<Probe>(); h.Step(); Probe.Log.Clear(); EngineObject.Destroy(go); Probe.Log.Add("requested"); h.Step(); },
            ["requested", "p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy"]
        },
        {
            "a disabled behaviour is created but not enabled",
            h => { var go = new GameObject("a"); go.SetActive(false); var p = go.AddComponent<Probe>(); p.enabled = false; go.SetActive(true); h.Step(); },
            ["p.Awake"]
        },
    };

    [Theory]
    [MemberData(nameof(Orderings))]
    public void Hooks_run_in_order(string story, Action<HeadlessHost> script, string[] expected)
    {
        Probe.Log.Clear();
        script(host);
        // Compared by hand rather than with Assert.Equal so that a failure shows the story and the
        // log that was recorded.
        Assert.True(expected.SequenceEqual(Probe.Log), $"{story}: got [{string.Join(", ", Probe.Log)}]");
    }

    /// <summary>
    /// Its Update does nothing, because Probe's string building would allocate and hide what the
    /// engine itself allocates.
    /// </summary>
    private sealed class Quiet : Behaviour, IUpdate
    {
        public void Update() { }
    }

    [Fact]
    public void Deactivating_and_reactivating_a_tree_allocates_nothing_once_warm()
    {
        var root = new GameObject("root");
        root.AddComponent<Quiet>();
        for (int i = 0; i < 5; i++)
        {
            var child = new GameObject($"c{i}");
            child.transform.SetParent(root.transform);
            child.AddComponent<Quiet>();
        }
        // Runs one full frame first, so that first-frame work such as Start is over before
        // measuring.
        host.Step();
        // The action ends with the tree active again, so a repeat starts from the state the
        // previous one started from.
        long bytes = TestSupport.Allocations.LeastPerRound(() =>
        {
            root.SetActive(false);
            root.SetActive(true);
        });
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void First_scene_creates_every_object_before_any_creation_hook()
    {
        Probe.Log.Clear();
        host.Scenes.Register("first", _ =>
        {
            // Inside a scene builder the hooks wait, so the labels are set before Awake reads
            // them: the log says "a.Awake", not "p.Awake". All Awake calls then come before the
            // first OnEnable.
            var a = new GameObject("a");
            a.AddComponent<Probe>().Label = "a";
            Probe.Log.Add("built a");
            var b = new GameObject("b");
            b.transform.SetParent(a.transform);
            b.AddComponent<Probe>().Label = "b";
            Probe.Log.Add("built b");
        });
        host.Scenes.LoadScene("first");
        Assert.Equal(new[] { "built a", "built b", "a.Awake", "b.Awake", "a.OnEnable", "b.OnEnable" }, Probe.Log);
    }

    [Fact]
    public void Single_load_keeps_only_objects_kept_across_loads()
    {
        host.Scenes.Register("one", _ => new GameObject("scene object"));
        host.Scenes.Register("two", _ => new GameObject("next"));
        host.Scenes.LoadScene("one");
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        // Looked up before the second load, since the test needs a reference to the old object to
        // ask whether it is still alive. The load has dropped it by the time LoadScene returns,
        // with no step in between.
        var dropped = GameObject.Find("scene object");
        host.Scenes.LoadScene("two");
        Assert.True(EngineObject.IsAlive(kept));
        Assert.False(EngineObject.IsAlive(dropped));
        Assert.NotNull(GameObject.Find("next"));
    }
}
