/*
 * Tests SendMessage and SendMessageUpwards, which call methods on an object's behaviours by name.
 * The receivers append a line to a list for each call, so the tests can see which method ran, with
 * what argument and how often. The cases cover private, inherited, overridden and value-returning
 * methods, a missing receiver, the climb through the parents, and allocation on repeated calls.
 */
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class MessageDispatchTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private class BaseReceiver : Behaviour
    {
        public readonly List<string> Got = new();
        /// <summary>
        /// Private in the base class, so reflection on Receiver alone would not list it. Dispatch
        /// has to look through the base types to reach it.
        /// </summary>
        private void Inherited() => Got.Add("inherited");
        protected virtual void Overridden() => Got.Add("base");
    }

    private sealed class Receiver : BaseReceiver
    {
        private void Ping() => Got.Add("ping");
        public void Hit(int amount) => Got.Add($"hit {amount}");
        public void Named(string text) => Got.Add($"named {text}");
        /// <summary>
        /// Returns a value to show that a method need not be void to be called; the result is not
        /// checked.
        /// </summary>
        public int Counted()
        {
            Got.Add("counted");
            return Got.Count;
        }

        public bool Checked(int value)
        {
            Got.Add($"checked {value}");
            return true;
        }

        protected override void Overridden() => Got.Add("override");
    }

    /// <summary>
    /// A null argument serves two cases: Ping has no parameter and is simply called, while Named
    /// takes a string and receives null, which it logs as "named " with nothing after the space.
    /// </summary>
    [Theory]
    [InlineData("Ping", null, "ping")]
    [InlineData("Hit", 5, "hit 5")]
    [InlineData("Named", "x", "named x")]
    [InlineData("Named", null, "named ")]
    [InlineData("Inherited", null, "inherited")]
    [InlineData("Overridden", null, "override")]
    [InlineData("Counted", null, "counted")]
    [InlineData("Checked", 3, "checked 3")]
    public void Calls_the_method_by_name_with_no_argument_or_one(string method, object? arg, string expected)
    {
        var r = new GameObject("a").AddComponent<Receiver>();
        r.gameObject.SendMessage(method, arg);
        // Both sides are trimmed at the end, so "named " and "named" count as equal. Comparing the
        // whole list also proves that the method ran exactly once.
        Assert.Equal(new[] { expected.TrimEnd() }, r.Got.Select(g => g.TrimEnd()));
    }

    [Fact]
    public void Nothing_receiving_is_no_error_unless_a_receiver_is_required()
    {
        var go = new GameObject("a");
        // With the default options an unknown name passes silently; the same call throws once
        // RequireReceiver is given.
        go.SendMessage("Nobody");
        Assert.Throws<InvalidOperationException>(() => go.SendMessage("Nobody", null, SendMessageOptions.RequireReceiver));
    }

    [Fact]
    public void Upwards_reaches_every_ancestor()
    {
        var top = new GameObject("top").AddComponent<Receiver>();
        var mid = new GameObject("mid").AddComponent<Receiver>();
        // Has no receiver of its own, so the message must climb past it, and must go on past mid
        // after mid has handled it.
        var leaf = new GameObject("leaf");
        mid.transform.SetParent(top.transform);
        leaf.transform.SetParent(mid.transform);
        leaf.SendMessageUpwards("Ping");
        Assert.Equal(new[] { "ping" }, top.Got);
        Assert.Equal(new[] { "ping" }, mid.Got);
    }

    [Fact]
    public void A_repeated_call_allocates_nothing()
    {
        var r = new GameObject("a").AddComponent<Receiver>();
        // Room for the whole run: 200 warm-up calls plus 5 rounds of 300 make 1700 entries. With a
        // smaller capacity the list would grow while being measured and its new array would be
        // counted.
        r.Got.Capacity = 2000;
        long used = TestSupport.Allocations.LeastPerRound(() => r.gameObject.SendMessage("Ping"), callsPerRound: 300, rounds: 5, warmupCalls: 200);
        Assert.True(used == 0, $"{used} bytes");
    }
}
