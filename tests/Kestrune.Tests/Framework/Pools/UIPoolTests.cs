/*
 * Checks how pooled interface elements hide while idle, and how sprites under an interface take
 * over its transparency. Idle elements keep their GameObject active and are hidden through a
 * CanvasGroup, or through the Canvas when there is no group. The screen-space component multiplies
 * the alpha of the groups above it and writes the product to its sprites during a step.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Kestrune.Pool;
using Kestrune.Tests.Framework.Loading;

namespace Kestrune.Tests.Framework.Pools;

public sealed class UIPoolTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void AnIdleInterfaceElementStaysActiveButTransparentAndPassesClicks()
    {
        var template = new GameObject("row", rectTransform: true);
        template.SetActive(false);
        template.AddComponent<CanvasGroup>();
        template.AddComponent<SimplePoolableUIObject>();
        var pool = new SimplePool<SimplePoolableUIObject>(template);

        var row = pool.Pop()!;
        var group = row.GetComponent<CanvasGroup>()!;
        Assert.Equal((1f, true, true), (group.alpha, group.blocksRaycasts, row.gameObject.activeSelf));

        row.PutInPool();
        // The alpha of 0 hides the row and the cleared blocksRaycasts lets clicks through, while
        // the object itself remains active.
        Assert.Equal((0f, false, true), (group.alpha, group.blocksRaycasts, row.gameObject.activeSelf));
    }

    [Fact]
    public void WithoutAGroupTheCanvasIsSwitched()
    {
        var template = new GameObject("panel", rectTransform: true);
        template.SetActive(false);
        template.AddComponent<Canvas>();
        template.AddComponent<SimplePoolableUIObject>();
        var panel = new SimplePool<SimplePoolableUIObject>(template).Pop()!;
        var canvas = panel.GetComponent<Canvas>()!;

        panel.PutInPool();
        Assert.False(canvas.enabled);
        Assert.True(panel.gameObject.activeSelf);
    }

    [Fact]
    public void SpritesFollowTheProductOfTheGroupsAboveOnlyWhenItChanges()
    {
        var outer = new GameObject("outer", rectTransform: true);
        outer.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = new GameObject("inner", rectTransform: true);
        inner.transform.SetParent(outer.transform, false);
        inner.AddComponent<CanvasGroup>().alpha = 0.5f;
        var unit = new GameObject("unit");
        var sprite = unit.AddComponent<SpriteRenderer>();
        var screenSpace = unit.AddComponent<SimplePoolableUIScreenSpaceObject>();

        // The sprite is attached only after its component exists, so the component sees the change
        // of parent. The groups then give 0.5 * 0.5 = 0.25.
        unit.transform.SetParent(inner.transform, false);
        host.Step();
        Assert.Equal(0.25f, sprite.color.a, 4);

        // The alpha is overwritten by hand while the groups stay as they are. It must still be 1
        // after the step, since the product is written only when it changes.
        sprite.color = new Engine.Mathematics.Color(1f, 0f, 0f, 1f);
        host.Step();
        Assert.Equal(1f, sprite.color.a);

        screenSpace.SetRenderingDepth(7);
        Assert.Equal(7, sprite.sortingOrder);
        // Frames in which no group changes must not allocate.
        Assert.Equal(0, Allocations.Least(() => host.Step(5)));
    }

    [Fact]
    public void AnObjectNeverReparentedFollowsNoGroup()
    {
        var parent = new GameObject("group", rectTransform: true);
        parent.AddComponent<CanvasGroup>().alpha = 0.5f;
        // This sprite is never put under a parent, so it keeps full alpha although a
        // half-transparent group exists in the scene.
        var sprite = new GameObject("sprite").AddComponent<SpriteRenderer>();
        sprite.gameObject.AddComponent<SimplePoolableUIScreenSpaceObject>();

        host.Step(2);

        Assert.Equal(1f, sprite.color.a);
    }
}
