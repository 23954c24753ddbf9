/*
 * Checks a state hook that swaps the material of every graphic under an animated object while the
 * "Glow" state is active and puts the old ones back on leaving. Animated builds a button with one
 * visible and one inactive image and attaches the hook to "Glow". The tests then switch states
 * with Play, and each switch takes effect in the host step that follows it.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Kestrune.StateMachine;

namespace Kestrune.Tests.AnimationStates;

public sealed class SetMaterialOverrideTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Material glow = new("UI/Glow");
    private readonly Material own = new("UI/Own");
    /// <summary>
    /// Both images are set by Animated, so a test has to call it before reading them.
    /// </summary>
    private Image front = null!;
    private Image hidden = null!;

    public void Dispose() => host.Dispose();

    private Animator Animated(bool defaultMaterialIsNull = false)
    {
        var controller = new AnimatorController("button");
        var layer = controller.AddLayer("Base Layer");
        layer.AddState("Idle");
        layer.AddState("Glow", new AnimationClip("glow") { length = 1f });
        // The hook is bound by layer and state name, so this path has to match the names given to
        // AddLayer and AddState.
        controller.AddStateHook("Base Layer.Glow", new SetMaterialOverride { mat = glow, defaultMaterialIsNull = defaultMaterialIsNull });
        var canvas = new GameObject("Canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        var root = new GameObject("button", rectTransform: true);
        root.transform.SetParent(canvas.transform, false);
        front = root.AddComponent<Image>();
        front.material = own;
        var child = new GameObject("hidden", rectTransform: true);
        child.transform.SetParent(root.transform, false);
        // This image gets no material of its own, so a correct restore leaves it at null.
        hidden = child.AddComponent<Image>();
        // Switched off on purpose: the override has to find graphics on inactive children too.
        child.SetActive(false);
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        host.Step();
        return animator;
    }

    [Fact]
    public void The_state_overrides_every_graphic_and_leaving_restores_their_own_materials()
    {
        var animator = Animated();

        animator.Play("Glow");
        host.Step();
        Assert.Same(glow, front.material);
        Assert.Same(glow, hidden.material);
        animator.Play("Idle");
        host.Step();

        Assert.Same(own, front.material);
        Assert.Null(hidden.material);
    }

    [Fact]
    public void With_default_material_is_null_every_graphic_ends_without_a_material()
    {
        // The flag replaces the stored materials with null on leaving, so the front image loses
        // even its own one.
        var animator = Animated(defaultMaterialIsNull: true);

        animator.Play("Glow");
        host.Step();
        animator.Play("Idle");
        host.Step();

        Assert.Null(front.material);
        Assert.Null(hidden.material);
    }

    [Fact]
    public void Re_entering_before_a_restore_keeps_the_first_stored_materials()
    {
        var animator = Animated();
        animator.Play("Glow");
        host.Step();

        // Restarts "Glow" from its beginning while it is active. If the hook stored materials
        // again here, it would store the glow and later restore that in place of the original.
        animator.Play("Glow", 0, 0f);
        host.Step();
        animator.Play("Idle");
        host.Step();

        Assert.Same(own, front.material);
    }

    [Fact]
    public void Disabling_the_object_restores_at_once_and_leaving_later_does_nothing_more()
    {
        var animator = Animated();
        animator.Play("Glow");
        host.Step();
        var hook = Assert.Single(animator.GetBehaviours<SetMaterialOverride>());

        // No host step follows, so the restore has to happen while the object is being disabled.
        animator.gameObject.SetActive(false);
        Assert.Same(own, front.material);
        Assert.False(hook.HasStoredMaterials);
        // A material set after the restore belongs to someone else. Leaving the state later must
        // not overwrite it with the stored one.
        var later = new Material("UI/Later");
        front.material = later;
        animator.gameObject.SetActive(true);
        animator.Play("Idle");
        host.Step();

        Assert.Same(later, front.material);
    }

    [Fact]
    public void A_graphic_destroyed_during_the_override_is_skipped_at_restore()
    {
        var animator = Animated();
        animator.Play("Glow");
        host.Step();

        // The hook still holds an entry for this image. The restore must pass over it and go on to
        // the front image.
        EngineObject.DestroyImmediate(hidden.gameObject);
        animator.Play("Idle");
        host.Step();

        Assert.Same(own, front.material);
    }
}
