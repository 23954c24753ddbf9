/*
 * Checks that MaterialBehaviour puts the material of the matching row on a SpriteRenderer or a
 * user interface Image. Both tests build an inactive object with a LimitedCollector, a drawing
 * component and the behaviour, then activate it so that the collector's initial "empty" state is
 * applied. State changes go through the collector, while events go through VisualEvent, and both
 * look up the same rows.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Kestrune.Event;
using Kestrune.StateMachine.Behaviour;
using Nexor.Stavex;

namespace Kestrune.Tests.Framework.Behaviours;

public sealed class MaterialBehaviourTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static StateConfig Row(string name, Material data) => new() { stateName = name, stateHash = StateNameHash.Of(name), data = data };

    [Fact]
    public void StatesAndEventsSetTheRendererMaterialAndAStateWithoutARowClearsIt()
    {
        var glow = new Material("glow");
        var flash = new Material("flash");
        var root = new GameObject("chest");
        // Kept inactive until the configuration is set, because activation already applies a
        // state.
        root.SetActive(false);
        var collector = root.AddComponent<LimitedCollector>();
        var sprite = root.AddComponent<SpriteRenderer>();
        sprite.sharedMaterial = new Material("authored");
        var b = root.AddComponent<MaterialBehaviour>();
        b.configuration = new MaterialBehaviourConfig { statesConfig = [Row("LimitedCollector.full", glow), Row("Collector.onCollect", flash)] };

        root.SetActive(true);
        // The collector starts in "empty", which has no row, so activation alone replaces the
        // authored material with null.
        Assert.Null(sprite.sharedMaterial);

        collector.Change("full");
        Assert.Same(glow, sprite.sharedMaterial);
        // The event material replaces the state's material although the collector is still in
        // "full".
        new VisualEvent(root, "Collector.onCollect").Execute();
        Assert.Same(flash, sprite.sharedMaterial);

        // A missing row counts as handled here and clears the material, so the answer is true.
        Assert.True(b.OnEnterState(StateNameHash.Of("LimitedCollector.empty")));
        Assert.Null(sprite.sharedMaterial);
        // The "full" row exists, yet the duration is zero: setting a material takes no time.
        Assert.Equal(0f, b.GetDuration(StateNameHash.Of("LimitedCollector.full")));
    }

    [Fact]
    public void AnInterfaceGraphicGetsTheMaterialAndFallsBackToItsDefault()
    {
        var glow = new Material("glow");
        var root = new GameObject("badge", rectTransform: true);
        root.SetActive(false);
        var collector = root.AddComponent<LimitedCollector>();
        var image = root.AddComponent<Image>();
        var b = root.AddComponent<MaterialBehaviour>();
        b.configuration = new MaterialBehaviourConfig { statesConfig = [Row("LimitedCollector.full", glow)] };
        root.SetActive(true);

        collector.Change("full");
        Assert.Same(glow, image.material);
        // "progress" has no row, so the glow set by "full" is taken away and the property reads
        // null.
        collector.Change("progress");
        Assert.Null(image.material);
    }
}
