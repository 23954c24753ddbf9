/*
 * Checks the list extensions that borrow objects from pools and hand them back. Take pops an
 * object and appends it to the list; ReturnAll and ReturnAt put objects back into the pool each
 * came from and remove them from the list.
 */
using Engine.Core;
using Engine.Hosting;
using Kestrune.Pool;

namespace Kestrune.Tests.Framework.Pools;

public sealed class PooledListExtensionsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static GameObject Template(string name)
    {
        var template = new GameObject(name);
        template.AddComponent<SimplePoolableObject>();
        return template;
    }

    [Fact]
    public void Objects_taken_from_several_pools_go_back_each_to_its_own_and_the_destroyed_are_only_dropped()
    {
        var rows = SimplePool<SimplePoolableObject>.OfTemplate(Template("row"))!;
        var heads = SimplePool<SimplePoolableObject>.OfTemplate(Template("head"))!;
        // The template was passed in active, yet the pool's object must be inactive.
        Assert.False(rows.GetPoolObject().activeSelf);
        var list = new List<SimplePoolableObject>();

        var head = list.Take(heads)!;
        var first = list.Take(rows)!;
        var second = list.Take(rows)!;
        // A missing pool gives null and adds no entry, as the three-element comparison below
        // confirms.
        Assert.Null(list.Take<SimplePoolableObject, SimplePoolableObject>(null));
        Assert.Equal(new[] { head, first, second }, list);
        EngineObject.DestroyImmediate(second.gameObject);

        list.ReturnAll();

        Assert.Empty(list);
        // Two rows were taken but one was destroyed, so only one comes back, beside the single
        // head.
        Assert.Equal((1, 1), (rows.GetPoolSize(), heads.GetPoolSize()));
        Assert.False(first.activated);
        Assert.Same(first, list.Take(rows));
        Assert.Same(head, list.Take(heads));
    }

    [Fact]
    public void One_object_goes_back_alone_and_the_rest_keep_their_order()
    {
        var pool = SimplePool<SimplePoolableObject>.OfTemplate(Template("row"))!;
        var list = new List<SimplePoolableObject>();
        var taken = Enumerable.Range(0, 3).Select(_ => list.Take(pool)!).ToArray();

        list.ReturnAt(1);

        Assert.Equal(new[] { taken[0], taken[2] }, list);
        Assert.Equal(1, pool.GetPoolSize());
        Assert.False(taken[1].activated);
        Assert.Null(SimplePool<SimplePoolableObject>.OfTemplate(null));
    }
}
