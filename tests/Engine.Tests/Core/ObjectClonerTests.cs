/*
 * Tests EngineObject.Instantiate on a small template. References from a behaviour to objects
 * inside the template must point at the matching parts of the copy, while references to objects
 * outside stay as they are. Holder has a field for each case and counts its Awake calls, which
 * shows whether creation ran for the copy.
 */
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class ObjectClonerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Holder : Behaviour
    {
        public Transform? Inside;
        public GameObject? Outside;
        public List<Transform> Marks = new();
        public int Awakes;
        protected override void Awake() => Awakes++;
    }

    [Fact]
    public void A_clone_points_at_its_own_parts_and_keeps_outside_references()
    {
        var outside = new GameObject("outside");
        var template = new GameObject("template");
        var child = new GameObject("child");
        // The child must be under the template before cloning, since that is what makes a
        // reference to it an inside one.
        child.transform.SetParent(template.transform, false);
        var holder = template.AddComponent<Holder>();
        holder.Inside = child.transform;
        holder.Outside = outside;
        holder.Marks.Add(child.transform);

        var copy = EngineObject.Instantiate(template);
        var copyHolder = copy.GetComponent<Holder>()!;
        var copyChild = copy.transform.Find("child")!;

        Assert.NotSame(template, copy);
        Assert.Same(copyChild, copyHolder.Inside);
        Assert.Same(outside, copyHolder.Outside);
        // The list itself is a new one, so adding to the copy's marks leaves the template's alone,
        // and its element is redirected as a plain field would be.
        Assert.NotSame(holder.Marks, copyHolder.Marks);
        Assert.Same(copyChild, copyHolder.Marks[0]);
        // The counter is copied like other data and then raised by the copy's own Awake: the
        // template stands at 1, so the copy ends at 2.
        Assert.Equal(holder.Awakes + 1, copyHolder.Awakes);
        Assert.NotEqual(holder.InstanceId, copyHolder.InstanceId);
    }

    [Fact]
    public void An_inactive_template_clones_inactive_and_uncreated()
    {
        var template = new GameObject("template");
        template.SetActive(false);
        // Added while the object is inactive, so Awake has not run and the counter to be copied is
        // 0. The copy's Awake waits for its own activation.
        template.AddComponent<Holder>();
        var copy = EngineObject.Instantiate(template);
        Assert.False(copy.activeSelf);
        Assert.Equal(0, copy.GetComponent<Holder>()!.Awakes);
        copy.SetActive(true);
        Assert.Equal(1, copy.GetComponent<Holder>()!.Awakes);
    }
}
