/*
 * Checks how ContentInstancier turns asset requests into loads, pools and callbacks, with a loader
 * whose loads end only when the test ends them. A test makes requests, reads in Asked which loads
 * they started, then completes or fails a load and looks at what the callbacks were given.
 * ContentInstancier keeps its loader and pools in static state, so the constructor and Dispose
 * reset both around each test.
 */
using Engine.Assets;
using Engine.Core;
using Engine.Hosting;
using Halvern.Content;
using Kestrune.Pool;

namespace Halvern.Tests.Content;

public sealed class ContentInstancierTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host is up before pools are
    /// cleared or a GameObject is made.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly ControlledLoader loader = new();

    public ContentInstancierTests()
    {
        // Pools left by an earlier test's game would count here.
        ContentInstancier.ClearAllPools();
        // xUnit builds a new instance of this class for each test, so each one starts with a
        // loader whose Asked list is empty.
        ContentInstancier.loader = loader;
    }

    public void Dispose()
    {
        // The pools go while the host still exists, and the static loader is unset so that it does
        // not carry over into other tests.
        ContentInstancier.ClearAllPools();
        ContentInstancier.loader = null;
        host.Dispose();
    }

    /// <summary>
    /// Builds what a load would deliver: an object with a SimplePoolableObject, the type the
    /// callbacks receive. The name lets a test tell which template a served object came from.
    /// </summary>
    private static GameObject Template(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<SimplePoolableObject>();
        return go;
    }

    [Fact]
    public void Two_requests_before_the_load_share_one_load_and_are_served_in_order_then_later_ones_at_once()
    {
        var served = new List<string>();
        var first = ContentInstancier.InstanceUnitByID("Rifleman", o => served.Add("first:" + (o is null ? "none" : "object")));
        var second = ContentInstancier.InstanceUnitByID("Rifleman", o => served.Add("second:" + (o is null ? "none" : "object")));

        // The second request found the first one's load pending and joined it, so Asked holds one
        // entry. The id is lower-cased in the path: Rifleman asks for
        // prefabs/match/units/rifleman.
        Assert.Single(loader.Asked);
        Assert.Equal(("prefabs/match/units/rifleman", 2f), loader.Asked[0]);
        Assert.NotNull(first);
        Assert.NotNull(second);

        // No host step stands between Complete and the assert, so both callbacks have to run
        // inside Complete.
        loader.Last<GameObject>("prefabs/match/units/rifleman").Complete(Template("rifleman"));
        Assert.Equal(["first:object", "second:object"], served);

        SimplePoolableObject? now = null;
        // With the pool in place the callback runs before the call returns, and the token is null
        // because nothing is left to cancel.
        var token = ContentInstancier.InstanceUnitByID("Rifleman", o => now = o);
        Assert.Null(token);
        Assert.NotNull(now);
        Assert.Single(loader.Asked);
    }

    [Fact]
    public void A_cancelled_waiter_gets_nothing_and_when_it_was_alone_no_pool_is_made()
    {
        var results = new List<SimplePoolableObject?>();
        var alone = ContentInstancier.InstanceSkillByID("ammo_rifle", results.Add)!;
        alone.Cancel();

        loader.Last<GameObject>("prefabs/match/skills/ammo_rifle").Complete(Template("ammo"));

        // The cancelled callback is still called, once and with null. The check comes after
        // Complete, so it does not settle whether Cancel or the end of the load makes that call.
        Assert.Equal([null], results);
        Assert.Equal(0, ContentInstancier.PoolRequestCount);

        var other = new List<SimplePoolableObject?>();
        // Here one of two waiters withdraws. Both write to the same list, so the withdrawn one's
        // null must arrive first, at index 0, and the object at index 1.
        var withdrawn = ContentInstancier.InstanceBuffByID("burn", other.Add)!;
        ContentInstancier.InstanceBuffByID("burn", other.Add);
        withdrawn.Cancel();
        loader.Last<GameObject>("prefabs/match/buffs/burn").Complete(Template("burn"));

        Assert.Null(other[0]);
        Assert.NotNull(other[1]);
    }

    [Fact]
    public void A_failed_load_answers_every_waiter_with_nothing_and_the_next_request_loads_again()
    {
        var results = new List<SimplePoolableObject?>();
        ContentInstancier.InstanceChestById("chest01", results.Add);
        ContentInstancier.InstanceChestById("chest01", results.Add);

        loader.Last<GameObject>("ui/chests/chest01").Fail("no such archive");

        Assert.Equal([null, null], results);
        ContentInstancier.InstanceChestById("chest01", results.Add);
        // The first two requests shared one load and the third started another, which makes two
        // entries for this path.
        Assert.Equal(2, loader.Asked.Count(a => a.Path == "ui/chests/chest01"));
    }

    [Fact]
    public void A_cleared_pool_loads_again_on_the_next_request()
    {
        ContentInstancier.InstanceUnitByID("Cogling", _ => { });
        loader.Last<GameObject>("prefabs/match/units/cogling").Complete(Template("cogling"));

        // The pool is cleared by the id used in the request, not by the lower-case path.
        ContentInstancier.ClearPool("Cogling");
        ContentInstancier.InstanceUnitByID("Cogling", _ => { });

        // The first load had already finished, so a second entry can only mean that the pool was
        // gone.
        Assert.Equal(2, loader.Asked.Count);
    }

    [Fact]
    public void A_unit_and_a_skill_with_one_asset_id_never_share_a_template()
    {
        SimplePoolableObject? unit = null, skill = null;
        ContentInstancier.InstanceUnitByID("Spark", o => unit = o);
        ContentInstancier.InstanceSkillByID("Spark", o => skill = o);

        Assert.Equal(["prefabs/match/units/spark", "prefabs/match/skills/spark"], loader.Asked.Select(a => a.Path));
        // The loads finish in the reverse order of the requests, so templates matched by order
        // instead of by path would come out swapped.
        loader.Last<GameObject>("prefabs/match/skills/spark").Complete(Template("skill"));
        loader.Last<GameObject>("prefabs/match/units/spark").Complete(Template("unit"));

        // Comparing only the start leaves room for anything appended to the template's name.
        Assert.StartsWith("unit", unit!.gameObject.name, StringComparison.Ordinal);
        Assert.StartsWith("skill", skill!.gameObject.name, StringComparison.Ordinal);
    }

    [Fact]
    public void A_request_without_callback_takes_over_the_waiters_and_a_late_failure_of_the_old_load_leaves_it_alone()
    {
        var results = new List<SimplePoolableObject?>();
        var token = ContentInstancier.InstanceUnitByID("Brawler", results.Add);
        var old = loader.Last<GameObject>("prefabs/match/units/brawler");

        // A null callback starts a load of its own although one is pending for the same asset; the
        // older load is cancelled and its waiter moves to the new one.
        Assert.Null(ContentInstancier.GetPoolableObject("Brawler", ContentInstancier.UnitFolder, null, false));
        var newer = loader.Last<GameObject>("prefabs/match/units/brawler");
        Assert.NotSame(old, newer);
        Assert.True(old.Disposed);
        // The replaced load still reports a failure. It must neither answer the waiter nor remove
        // the request that took its place, hence the empty results and the count of 1.
        old.Fail("late");

        Assert.Empty(results);
        Assert.Equal(1, ContentInstancier.PoolRequestCount);
        newer.Complete(Template("brawler"));
        Assert.NotNull(Assert.Single(results));
        // The token is disposed after its callback was served, which must not throw.
        token!.Dispose();
    }

    [Fact]
    public void Preloading_makes_one_request_per_asset_with_the_first_count_and_pools_without_waiters()
    {
        var deps = new List<Halvern.StaticData.StaticData.AssetDependency>
        {
            new(1001, "Rifleman", Halvern.StaticData.StaticData.AssetDependency.EAssetType.Unit, 3),
            new(1001, "Rifleman", Halvern.StaticData.StaticData.AssetDependency.EAssetType.Unit, 1),
            new(0, "ammo_rifle", Halvern.StaticData.StaticData.AssetDependency.EAssetType.Skill, 3),
        };

        // Three dependencies name two assets, so the repeated Rifleman entry adds no load of its
        // own.
        var loads = ContentInstancier.PreloadAssets(deps);

        Assert.Equal(2, loads.Count);
        loader.Last<GameObject>("prefabs/match/units/rifleman").Complete(Template("rifleman"));
        // The pool is reached through the template it was made from. Its size is 3, from the first
        // Rifleman entry, not 1 from the second nor 4 from their sum.
        Assert.Equal(3, SimplePoolManager.CreatePoolWithObject(((ControlledLoad<GameObject?>)loads[0]).Result!)!.GetPoolSize());
        SimplePoolableObject? served = null;
        Assert.Null(ContentInstancier.InstanceUnitByID("Rifleman", o => served = o));
        Assert.NotNull(served);
    }

    [Fact]
    public void Special_offers_keep_the_case_of_their_id_and_card_images_are_lower_case()
    {
        ContentInstancier.GetSpecialOffer("Offer_Welcome", null);
        ContentInstancier.GetCardImage("Rifleman", null);

        Assert.Equal(["ui/specialoffers/Offer_Welcome", "ui/images/rifleman"], loader.Asked.Select(a => a.Path));
        // The bundle name is lower-cased although the load path above keeps the capitals, so the
        // two are not interchangeable.
        Assert.Equal("ui/specialoffers/offer_welcome", ContentInstancier.GetBundleNameForSpecialOffer("Offer_Welcome"));
    }

    [Fact]
    public void A_card_description_is_read_from_its_template_and_a_broken_one_gives_nothing()
    {
        var results = new List<CardDescription?>();
        ContentInstancier.GetCardDescription("Rifleman", results.Add);
        ContentInstancier.GetCardDescription("Bunker", results.Add);

        loader.Last<object>("ui/descriptions/rifleman").Complete(TemplateAsset.Parse("rifleman",
            """{"builder": "cardDescription", "stats": ["LifePoint", "ObjectCount"], "unpackObject": true, "objDescription": {"stats": ["LifePoint"]}}"""u8, "test"));
        // Here stats is a plain string instead of a list. The callback is still called, with null.
        loader.Last<object>("ui/descriptions/bunker").Complete(TemplateAsset.Parse("bunker",
            """{"builder": "cardDescription", "stats": "LifePoint"}"""u8, "test"));

        Assert.Equal(["LifePoint", "ObjectCount"], results[0]!.stats);
        Assert.True(results[0]!.unpackObject);
        Assert.Equal(["LifePoint"], results[0]!.objDescription!.stats);
        Assert.Null(results[1]);
    }
}
