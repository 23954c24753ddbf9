/*
 * Checks how a VisualEvent delivers the hash of its name to the handler components on its target
 * object. Small handler components write what they receive into a shared list or into counters,
 * and the tests read these after Execute, which delivers before it returns. The tests also cover
 * allocation, nested execution and the name hash itself.
 */
using Engine.Core;
using Engine.Hosting;
using Kestrune.Event;
using Kestrune.Tests.Framework.Loading;
using Nexor.Stavex;

namespace Kestrune.Tests.Framework.VisualEvents;

public sealed class VisualEventTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Static because the engine creates the handlers, which hold no reference to the test. The
    /// constructor empties the list so that entries of an earlier test don't count.
    /// </summary>
    private static readonly List<string> received = new();

    public VisualEventTests() => received.Clear();

    public void Dispose() => host.Dispose();

    public sealed class FirstHandler : Component, IVisualEventHandler
    {
        public void OnVisualEvent(int eventHash) => received.Add($"first {eventHash}");
    }

    public sealed class SecondHandler : Behaviour, IVisualEventHandler
    {
        public void OnVisualEvent(int eventHash) => received.Add($"second {eventHash}");
    }

    /// <summary>
    /// Stores plain numbers, because building a string as the other handlers do would allocate and
    /// spoil the allocation measurement.
    /// </summary>
    public sealed class CountingHandler : Component, IVisualEventHandler
    {
        public int count;
        public int last;

        public void OnVisualEvent(int eventHash)
        {
            count++;
            last = eventHash;
        }
    }

    public sealed class NestingHandler : Component, IVisualEventHandler
    {
        public void OnVisualEvent(int eventHash) => new VisualEvent(gameObject, "Other.onAgain").Execute();
    }

    [Fact]
    public void HandlersOfTheTargetReceiveTheHashInComponentOrder()
    {
        var button = new GameObject("button");
        button.AddComponent<FirstHandler>();
        button.AddComponent<SecondHandler>();
        new GameObject("child").transform.SetParent(button.transform, false);
        // The child carries a handler too; a second "first" entry in the list would mean that the
        // event had travelled down the hierarchy.
        button.transform.GetChild(0).gameObject.AddComponent<FirstHandler>();

        new VisualEvent(button, "Button.onClick").Execute();

        int hash = StateNameHash.Of("Button.onClick");
        Assert.Equal(new[] { $"first {hash}", $"second {hash}" }, received);
    }

    [Fact]
    public void ATargetWithoutHandlersReceivesNothingAndDispatchAllocatesNothing()
    {
        var target = new GameObject("plain");
        var counter = target.AddComponent<CountingHandler>();
        var click = new VisualEvent(target, "Button.onClick");
        // An unmeasured first run takes one-time costs out of the measurement. It also accounts
        // for one of the six calls counted below, the other five coming from Allocations.Least.
        click.Execute();

        long allocated = Allocations.Least(click.Execute);

        Assert.Equal(0, allocated);
        Assert.Equal(6, counter.count);
        new VisualEvent(new GameObject("empty"), "Button.onClick").Execute();
        Assert.Empty(received);
    }

    [Fact]
    public void AHandlerExecutingAnotherEventIsRefused()
    {
        var target = new GameObject("nested");
        target.AddComponent<NestingHandler>();

        Assert.Throws<InvalidOperationException>(() => new VisualEvent(target, "Button.onClick").Execute());
        target.AddComponent<FirstHandler>();
        // With the nesting handler gone, the same target must accept an event again, so the
        // refusal may not leave dispatch marked as busy.
        EngineObject.DestroyImmediate(target.GetComponent<NestingHandler>());
        new VisualEvent(target, "Button.onClick").Execute();
        Assert.Single(received);
    }

    /// <summary>
    /// The hash is an unsigned 32-bit value carried in an int, so expected values above
    /// int.MaxValue need an unchecked cast: 0xe40c292c becomes a negative number.
    /// </summary>
    [Theory]
    [InlineData("", unchecked((int)2166136261u))]
    [InlineData("a", unchecked((int)0xe40c292cu))]
    [InlineData("foobar", unchecked((int)0xbf9cf968u))]
    public void TheNameHashIsFnv1aOverUtf8(string name, int expected) => Assert.Equal(expected, StateNameHash.Of(name));
}
