/*
 * Tests that a component registered for a layout rebuild gets its callbacks in one frame and is
 * then dropped from the registry. A nested component logs each callback by name and notes its
 * rect's height when layout completes. A helper puts one under a vertical layout group that
 * resizes it, and the tests register it, let the scene settle, then read its log and the
 * registry's pending count.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class CanvasUpdateRegistryTests : IDisposable
{
    private readonly UiScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>Records its calls, and the height its rect had when the layout pass was complete.</summary>
    private sealed class Element : Behaviour, ICanvasElement
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// No laid out rect here has a negative height, so -1 means LayoutComplete has not run.
        /// </summary>
        public float heightAtComplete = -1f;

        public void Rebuild(CanvasUpdate executing) => calls.Add(executing.ToString());

        public void LayoutComplete()
        {
            calls.Add("complete");
            heightAtComplete = ((RectTransform)transform).rect.height;
        }

        public void GraphicUpdateComplete() => calls.Add("graphics");
    }

    private Element InColumn(out VerticalLayoutGroup column)
    {
        var rect = UiScene.Rect("column", scene.Canvas.transform, Vector2.Zero, new Vector2(200, 400));
        column = rect.gameObject.AddComponent<VerticalLayoutGroup>();
        // With control on and expansion off, the group gives the item its preferred height of 80,
        // not the 10 it is created with or a share of the 400.
        column.childControlHeight = true;
        column.childForceExpandHeight = false;
        var item = UiScene.Add<Element>("item", rect, Vector2.Zero, new Vector2(200, 10));
        item.gameObject.AddComponent<LayoutElement>().preferredHeight = 80;
        return item;
    }

    [Fact]
    public void A_registered_element_is_told_once_after_the_frames_layouts_with_its_final_size()
    {
        var item = InColumn(out _);
        Assert.True(CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(item));
        // Registering again while the first entry is pending returns false and adds nothing, so
        // the count stays 1.
        Assert.False(CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(item));
        Assert.Equal(1, CanvasUpdateRegistry.Pending);

        scene.Settle();
        Assert.Equal(new[] { "Prelayout", "Layout", "PostLayout", "complete", "graphics" }, item.calls);
        Assert.Equal(80f, item.heightAtComplete);

        // Once told, it is out of the registry until it registers again.
        scene.Settle(2);
        Assert.Equal(5, item.calls.Count);
        Assert.Equal(0, CanvasUpdateRegistry.Pending);
    }

    [Theory]
    [InlineData(true, false)]   // unregistered before the pass
    [InlineData(false, true)]   // destroyed before the pass
    public void An_element_taken_out_or_destroyed_before_the_pass_is_not_called(bool unregister, bool destroy)
    {
        var item = InColumn(out _);
        CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(item);
        if (unregister)
        {
            CanvasUpdateRegistry.UnRegisterCanvasElementForRebuild(item);
        }
        if (destroy)
        {
            EngineObject.DestroyImmediate(item.gameObject);
        }
        scene.Settle();
        // An empty log shows that neither way out leaves a callback behind for the pass.
        Assert.Empty(item.calls);
        Assert.Equal(0, CanvasUpdateRegistry.Pending);
    }
}
