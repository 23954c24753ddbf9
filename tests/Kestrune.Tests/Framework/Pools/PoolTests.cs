/*
 * Exercises SimplePool directly, then the registry and holder objects that keep one pool per
 * template, then the components that fetch an instance for an owner. The tests share an inactive
 * "shot" template, a headless host that advances frames only when stepped, and a log sink that
 * captures reported errors. Most follow one path: Pop activates a clone, PutInPool deactivates it,
 * and GetPoolSize tells how many lie idle. Where an effect belongs to the frame loop, the host
 * must be stepped before it can be asserted.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Kestrune.Pool;
using Kestrune.Tests.Framework.Loading;

namespace Kestrune.Tests.Framework.Pools;

public sealed class PoolTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly RecordingLogSink log = new();
    private readonly GameObject template;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a template destroyed or
    /// activated by one test does not reach the next.
    /// </summary>
    public PoolTests()
    {
        Log.AddSink(log);
        template = new GameObject("shot");
        template.AddComponent<SimplePoolableObject>();
        template.SetActive(false);
    }

    public void Dispose()
    {
        // The sink was added to the static Log, so it has to be taken out again or it would go on
        // collecting messages from later tests.
        Log.RemoveSink(log);
        host.Dispose();
    }

    /// <summary>Stays active while idle, as pooled UI elements do: taking and returning touch no scene state.</summary>
    public sealed class HiddenWhileIdle : SimplePoolableObject
    {
        public bool shown;

        protected override void OnActivate() => shown = true;

        protected override void OnDeactivate() => shown = false;
    }

    public sealed class OtherKind : Behaviour
    {
    }

    /// <summary>
    /// The growing case fits one clone for the caller plus half of the new total, rounded down.
    /// With 3 made, the fourth Pop makes a 4th and 4 / 2 = 2 more, giving 6; with 6 made, the
    /// seventh gives 7 + 3 = 10.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    [InlineData(true, new[] { 1, 3, 3, 6, 6, 6, 10, 10, 10, 10 })]
    public void APoolThatGrowsAheadMakesHalfAgainOfWhatItMadeWhenItRunsDry(bool growsAhead, int[] madeAfterEachPop)
    {
        var pool = new SimplePool<SimplePoolableObject>(template) { GrowsAhead = growsAhead };
        var made = new List<int>();
        for (int i = 0; i < madeAfterEachPop.Length; i++)
        {
            Assert.NotNull(pool.Pop());
            made.Add(pool.MadeCount);
        }
        Assert.Equal(madeAfterEachPop, made);
        // Both cases have made 10 and handed out 10 here, so the idle count is 0. The next Pop
        // therefore runs dry: 11 without growing ahead, or 11 + 11 / 2 = 16 with it.
        Assert.Equal(madeAfterEachPop[^1] - madeAfterEachPop.Length, pool.GetPoolSize());
        Assert.NotNull(pool.Pop());
        Assert.Equal(growsAhead ? 16 : 11, pool.MadeCount);
    }

    [Fact]
    public void APrefilledPoolHandsOutItsClonesBeforeMakingNewOnes()
    {
        var made = 0;
        var pool = new SimplePool<SimplePoolableObject>(template, 4);
        // The callback is attached after the constructor has made its four clones, so it counts
        // only those made later, on demand.
        pool.OnInstantiate = _ => made++;

        Assert.Equal(4, pool.GetPoolSize());
        // ToList makes the four Pops run now; a lazy query would leave them undone when the count
        // is checked on the next line.
        var taken = Enumerable.Range(0, 4).Select(_ => pool.Pop()!).ToList();
        Assert.Equal(0, made);
        Assert.All(taken, t => Assert.True(t.activated && t.gameObject.activeSelf));

        var fifth = pool.Pop();
        Assert.Equal(1, made);
        Assert.NotNull(fifth);
    }

    [Fact]
    public void TheLastReturnedIsReusedFirstAndDestroyedIdleOnesAreSkipped()
    {
        var pool = new SimplePool<SimplePoolableObject>(template);
        var a = pool.Pop()!;
        var b = pool.Pop()!;
        var c = pool.Pop()!;
        a.PutInPool();
        b.PutInPool();
        c.PutInPool();
        // The object returned last is the next one due out. Destroying it while idle makes Pop
        // step over a dead entry and reach b, then a.
        EngineObject.DestroyImmediate(c.gameObject);

        Assert.Same(b, pool.Pop());
        Assert.Same(a, pool.Pop());
        Assert.False(pool.Pop() is var fresh && (fresh == a || fresh == b || fresh == c));
    }

    [Fact]
    public void ActivationAndDeactivationHappenOnceEach()
    {
        var pool = new SimplePool<SimplePoolableObject>(template);
        var item = pool.Pop()!;

        // Pop has already activated the item, so this call repeats an activation. The two
        // Deactivate calls and PutInPool that follow must together leave one idle entry, not
        // three.
        item.Activate();
        item.Deactivate();
        item.Deactivate();
        item.PutInPool();

        Assert.Equal(1, pool.GetPoolSize());
        Assert.False(item.activated);
        Assert.False(item.gameObject.activeSelf);
    }

    [Fact]
    public void AnObjectReturnedTwiceIsHandedOutOnce()
    {
        var pool = new SimplePool<SimplePoolableObject>(template);
        var item = pool.Pop()!;
        item.PutInPool();

        // Pushing straight into the pool goes past the item's own PutInPool. The pool has to
        // notice the duplicate itself, log it and keep one entry, or two callers would later share
        // one object.
        pool.Push(item);

        Assert.Equal(1, pool.GetPoolSize());
        Assert.True(log.Contains(LogLevel.Error, "returned twice"));
        Assert.Same(item, pool.Pop());
        Assert.NotSame(item, pool.Pop());
    }

    [Fact]
    public void MarkedObjectsGoBackAtTheirNextLateStep()
    {
        var pool = new SimplePool<SimplePoolableObject>(template);
        var item = pool.Pop()!;
        host.Step();

        // Marking only requests the return: the item is still activated right after the call and
        // goes back during the next step.
        item.MarkForPool();
        Assert.True(item.activated);
        host.Step();

        Assert.False(item.activated);
        Assert.Equal(1, pool.GetPoolSize());
    }

    [Fact]
    public void AClearedPoolHandsOutNothingAndDestroysWhatComesBack()
    {
        var pool = new SimplePool<SimplePoolableObject>(template, 2);
        var cleared = 0;
        pool.onClear += () => cleared++;
        // One clone is out and one is idle when the pool is cleared, so both the refusal to hand
        // out and the fate of a late return can be seen.
        var out1 = pool.Pop()!;

        pool.Clear();
        // The second Clear must be a no-op, which shows in onClear having been raised once.
        pool.Clear();
        Assert.Null(pool.Pop());
        out1.PutInPool();
        // The returned object is checked for destruction only after a frame has passed.
        host.Step();

        Assert.Equal(1, cleared);
        Assert.True(out1.IsDestroyed);
        Assert.Equal(0, pool.GetPoolSize());
    }

    [Fact]
    public void APoolWhoseTemplateIsGoneHandsOutNothing()
    {
        // The pool holds one idle clone, yet Pop still gives null once the template is destroyed:
        // the template's existence counts, not just the stock.
        var pool = new SimplePool<SimplePoolableObject>(template, 1);
        EngineObject.DestroyImmediate(template);
        Assert.Null(pool.Pop());
    }

    [Fact]
    public void AnObjectPlacedByHandActivatesItselfAndSimplyHidesWhenDeactivated()
    {
        var placed = new GameObject("placed").AddComponent<SimplePoolableObject>();
        host.Step();
        Assert.True(placed.activated);

        // This object came from no pool, so deactivating it has nowhere to return it to; it is
        // switched off and stays alive.
        placed.Deactivate();

        Assert.False(placed.gameObject.activeSelf);
        Assert.False(placed.IsDestroyed);
    }

    [Fact]
    public void ANeverHandedOutCloneHidesItselfAtStart()
    {
        template.SetActive(true);
        var pool = new SimplePool<SimplePoolableObject>(template);
        var item = pool.Pop()!;
        item.PutInPool();
        // The object is switched on without Pop, so it is visible but not activated. No frame has
        // run yet, which makes the step below its first, and there it must hide itself again.
        item.gameObject.SetActive(true);

        host.Step();

        Assert.False(item.gameObject.activeSelf);
        Assert.False(item.activated);
    }

    [Fact]
    public void ClonesStartIdleWhateverStateTheTemplateIsIn()
    {
        template.SetActive(true);
        // Stepping an active template activates the template's own component, so the clone below
        // is taken from a source whose activated flag is already true.
        host.Step();
        Assert.True(template.GetComponent<SimplePoolableObject>()!.activated);

        var item = new SimplePool<SimplePoolableObject>(template).Pop()!;

        Assert.True(item.activated);
        item.PutInPool();
        Assert.False(item.activated);
    }

    [Fact]
    public void TakingAndReturningInSteadyStateAllocatesNothing()
    {
        var idleTemplate = new GameObject("row");
        idleTemplate.AddComponent<HiddenWhileIdle>();
        idleTemplate.SetActive(false);
        // The prefill equals the length of the array, so a full round takes all eight and no clone
        // has to be made while allocations are measured.
        var pool = new SimplePool<HiddenWhileIdle>(idleTemplate, 8);
        var taken = new HiddenWhileIdle[8];
        // Two unmeasured rounds get first-use costs out of the way, so that the measurement sees
        // only the steady state.
        for (int round = 0; round < 2; round++)
        {
            for (int i = 0; i < taken.Length; i++)
            {
                taken[i] = pool.Pop()!;
            }
            for (int i = 0; i < taken.Length; i++)
            {
                taken[i].PutInPool();
            }
        }

        long allocated = Allocations.Least(() =>
        {
            for (int round = 0; round < 100; round++)
            {
                for (int i = 0; i < taken.Length; i++)
                {
                    taken[i] = pool.Pop()!;
                }
                for (int i = 0; i < taken.Length; i++)
                {
                    taken[i].PutInPool();
                }
            }
        });

        Assert.Equal(0, allocated);
        Assert.Equal(8, pool.GetPoolSize());
    }

    /// <summary>
    /// The first request creates the holder with a start size of 0. The later call asks for 10 and
    /// for persistence, but it finds the existing holder and changes neither: the pool stays at 0
    /// idle and the holder stays out of the persistent scene.
    /// </summary>
    [Fact]
    public void TheRegistryMakesOneNamedHolderPerTemplateAndReusesIt()
    {
        var first = SimplePoolManager.GetObjectFromPool<SimplePoolableObject>(template);
        var holder = GameObject.Find("Pool shot");
        var pool = SimplePoolManager.CreatePoolWithObject(template, 10, dontDestroyOnLoad: true);
        var second = SimplePoolManager.GetObjectFromPool<SimplePoolableObject>(template);

        Assert.NotNull(first);
        Assert.NotNull(holder);
        Assert.Equal(0, holder!.GetComponent<SimplePoolHolder>()!.startSize);
        Assert.Same(holder.GetComponent<SimplePoolHolder>()!.Pool, pool);
        Assert.Equal(0, pool!.GetPoolSize());
        Assert.NotSame(host.Scenes.PersistentScene, holder.scene);
        Assert.NotSame(first, second);
        Assert.Null(first!.transform.parent);
    }

    [Fact]
    public void AHolderKeptAcrossLoadsKeepsItsPool()
    {
        SimplePoolManager.CreatePoolWithObject(template, 2, dontDestroyOnLoad: true);

        Assert.Same(host.Scenes.PersistentScene, GameObject.Find("Pool shot")!.scene);
    }

    [Fact]
    public void ASecondHolderForAPooledTemplateKeepsTheFirstPoolAndLogs()
    {
        var pool = SimplePoolManager.CreatePoolWithObject(template, 1);
        var go = new GameObject("by hand");
        // The object is inactive while its holder is configured, so the holder wakes with
        // ObjectToPool already set and meets the existing pool at SetActive(true).
        go.SetActive(false);
        var second = go.AddComponent<SimplePoolHolder>();
        second.ObjectToPool = template;
        second.startSize = 3;

        go.SetActive(true);
        // Destroying the rejected holder must leave the first pool alone; the Pop at the end would
        // give null if that pool had been cleared.
        EngineObject.DestroyImmediate(go);

        Assert.True(log.Contains(LogLevel.Error, "already pooled"));
        Assert.Same(pool, SimplePoolManager.CreatePoolWithObject(template));
        Assert.NotNull(pool!.Pop());
    }

    [Fact]
    public void DestroyingTheHolderClearsItsPoolAndTheNextRequestBuildsAFreshOne()
    {
        var pool = SimplePoolManager.CreatePoolWithObject(template, 2)!;
        EngineObject.DestroyImmediate(GameObject.Find("Pool shot"));

        // The caller still holds a reference to the old pool, which counts as cleared once its
        // holder is gone and so gives null.
        Assert.Null(pool.Pop());
        var fresh = SimplePoolManager.CreatePoolWithObject(template);
        Assert.NotSame(pool, fresh);
        Assert.NotNull(fresh!.Pop());
    }

    [Fact]
    public void AnObjectOfAnotherKindIsNotHandedOutAndGoesBack()
    {
        // The template has no OtherKind component, so the request yields null. The clone made for
        // it is not lost: it ends up as the one idle entry.
        var got = SimplePoolManager.GetObjectFromPool<OtherKind>(template);

        Assert.Null(got);
        Assert.Equal(1, SimplePoolManager.CreatePoolWithObject(template)!.GetPoolSize());
    }

    [Fact]
    public void APoolInstanceGivesItsInstanceBackWhenDisabled()
    {
        var owner = new GameObject("slot");
        // The owner stands away from the origin, so a zero local position shows that the instance
        // was placed relative to its parent.
        owner.transform.position = new Vector3(3, 4, 0);
        var slot = owner.AddComponent<SimplePoolInstance>();
        slot.prefab = template;

        var first = slot.GetInstance<SimplePoolableObject>()!;
        Assert.Same(owner.transform, first.transform.parent);
        Assert.Equal(Vector3.Zero, first.transform.localPosition);
        Assert.Same(first, slot.GetInstance<SimplePoolableObject>());

        // Disabling returns the instance and empties the slot without a frame passing; after
        // enabling, the next GetInstance fetches one again.
        slot.enabled = false;
        Assert.False(first.activated);
        Assert.Null(slot.instance);
        slot.enabled = true;
        Assert.NotNull(slot.GetInstance<SimplePoolableObject>());
    }

    [Fact]
    public void AnInstancePrefabMakesOneCloneAtItsOrigin()
    {
        var owner = new GameObject("holder");
        owner.transform.position = new Vector3(5, 0, 0);
        var instancer = owner.AddComponent<InstancePrefab>();
        instancer.prefab = template;

        var made = instancer.GetInstance<SimplePoolableObject>();

        Assert.NotNull(made);
        // The first clone is remembered, so asking again gives the same object instead of a second
        // one.
        Assert.Same(made, instancer.GetInstance<SimplePoolableObject>());
        Assert.Equal(new Vector3(5, 0, 0), made!.transform.position);
    }

    [Fact]
    public void AnEffectIsPlacedAtItsSpawnerAndParentedWhenAsked()
    {
        var owner = new GameObject("muzzle");
        owner.transform.position = new Vector3(1, 2, 3);
        var spawner = owner.AddComponent<InstancePoolableObject>();
        // The spawner refers to the template's component, not to its GameObject; position and
        // parent are then taken from the spawner's own transform.
        spawner.fx = template.GetComponent<SimplePoolableObject>();
        spawner.parent = true;

        var fx = spawner.GetInstance<SimplePoolableObject>()!;

        Assert.Equal(new Vector3(1, 2, 3), fx.transform.position);
        Assert.Same(owner.transform, fx.transform.parent);
        Assert.Same(fx, spawner.GetInstance<SimplePoolableObject>());
    }
}
