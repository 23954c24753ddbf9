/*
 * Checks small presentation components against a headless host that needs no window. xUnit builds
 * a new instance of the class for each test case, so every case gets its own host and disposes it
 * afterwards. Behaviour that depends on frames is driven by stepping the host, while mesh and
 * animator behaviour is called directly on a quad or an animator built by the helpers. Results are
 * then read back from vertices, animator parameters or transforms.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Kestrune.Util;

namespace Kestrune.Tests.Presentation.Components;

public sealed class SmallComponentTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void DisableOnExit_deactivates_at_the_end_of_the_frame_of_the_request_unless_re_enabled_first()
    {
        var go = new GameObject("Fx");
        go.AddComponent<DisableOnExit>();
        // One frame runs before the request, so the component is already live in the scene when
        // the message arrives.
        host.Step();
        go.SendMessage("DisableGameObject");
        Assert.True(go.activeSelf);
        host.Step();
        Assert.False(go.activeSelf);

        go.SetActive(true);
        go.SendMessage("DisableGameObject");
        // Switching the object off and on within the same frame drops the pending request, which
        // is why the step below leaves it active.
        go.SetActive(false);
        go.SetActive(true);
        host.Step();
        Assert.True(go.activeSelf);
    }

    /// <summary>A quad from (0, 0) to (100, 50), every vertex white.</summary>
    private static VertexHelper Quad()
    {
        var vh = new VertexHelper();
        vh.AddQuad(new Rect(0, 0, 100, 50), new Rect(0, 0, 1, 1), new Color32(255, 255, 255, 255));
        return vh;
    }

    /// <summary>
    /// Exact float comparison works because the quad's corners are whole numbers passed in
    /// unchanged. A missing corner throws, so a wrong position can't pass as a default colour.
    /// </summary>
    private static Color32 At(VertexHelper vh, float x, float y)
    {
        foreach (var v in vh.Vertices)
        {
            if (v.position.X == x && v.position.Y == y)
            {
                return v.color;
            }
        }
        throw new InvalidOperationException($"no vertex at ({x}, {y})");
    }

    /// <summary>
    /// The numbers are red channels. The test sets only the direction, so the rows rest on the
    /// component's own colours: red 0 at the start and 255 at the end. Direction (-1, 0) therefore
    /// gives 255 on the left and 0 on the right.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0, 255, 0, 255)]    // left to right: the left edge starts, the right edge ends
    [InlineData(-1f, 0f, 255, 0, 255, 0)]
    [InlineData(0f, 1f, 255, 255, 0, 0)]    // along (0, 1) the top starts and the bottom ends
    [InlineData(0f, 0f, 0, 0, 0, 0)]        // no direction: every vertex takes the start colour
    public void GradientEffect_blends_from_start_to_end_along_its_direction(float dx, float dy, byte bottomLeft, byte bottomRight, byte topLeft, byte topRight)
    {
        var effect = new GameObject("Label", rectTransform: true).AddComponent<GradientEffect>();
        effect.m_EffectDistance = new Vector2(dx, dy);
        var vh = Quad();
        effect.ModifyMesh(vh);
        Assert.Equal(bottomLeft, At(vh, 0, 0).r);
        Assert.Equal(bottomRight, At(vh, 100, 0).r);
        Assert.Equal(topLeft, At(vh, 0, 50).r);
        Assert.Equal(topRight, At(vh, 100, 50).r);
        Assert.Equal(255, At(vh, 0, 0).a);
    }

    /// <summary>
    /// Declares both parameters the behaviours below write to, and gives the layer one state so
    /// that the controller has something to play.
    /// </summary>
    private static Animator Animated()
    {
        var controller = new AnimatorController("c");
        controller.AddParameter("Pick", AnimatorControllerParameterType.Int);
        controller.AddParameter("Go", AnimatorControllerParameterType.Trigger);
        controller.AddLayer("Base Layer").AddState("Idle");
        var animator = new GameObject("A").AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    /// <summary>
    /// The range 0 to 10 must yield ten values, 0 to 9. The range 3 to 4 yields only 3, and 5 to 5
    /// yields 5 rather than nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(3, 4)]
    [InlineData(5, 5)]
    public void Randomize_picks_from_min_inclusive_to_max_exclusive_and_min_when_equal(int min, int max)
    {
        var animator = Animated();
        // The fixed seed makes the 200 draws the same on every run, so the demand that each value
        // in the range turns up can't fail by chance.
        var behaviour = new Randomize { parameter = "Pick", min = min, max = max, random = new RandomSource(7) };
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            behaviour.OnStateEnter(animator, default, 0);
            seen.Add(animator.GetInteger("Pick"));
        }
        Assert.Equal(Animator.StringToHash("Pick"), behaviour.hash);
        Assert.All(seen, v => Assert.InRange(v, min, Math.Max(min, max - 1)));
        Assert.Equal(Math.Max(1, max - min), seen.Count);
    }

    [Fact]
    public void ResetTriggerOnExit_clears_a_trigger_set_while_its_state_played()
    {
        var animator = Animated();
        animator.SetTrigger("Go");
        new ResetTriggerOnExit { triggerName = "Go" }.OnStateExit(animator, default, 0);
        Assert.False(animator.GetBool(Animator.StringToHash("Go")));
    }

    [Fact]
    public void FaceCamera_takes_the_main_cameras_direction_once()
    {
        var camera = new GameObject("Main") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.transform.rotation = QuaternionUtil.Euler(30f, 45f, 0f);
        var forward = camera.transform.forward;
        var face = new GameObject("Billboard").AddComponent<FaceCamera>();
        host.Step();
        AssertNear(forward, face.transform.forward);
        // Turning the camera away after the first step shows that the direction was taken once:
        // the billboard must still hold the earlier forward vector.
        camera.transform.rotation = Quaternion.Identity;
        host.Step();
        AssertNear(forward, face.transform.forward);
    }

    [Fact]
    public void RotateOverTime_turns_by_its_rate_times_the_frame_time()
    {
        var spinner = new GameObject("Spinner").AddComponent<RotateOverTime>();
        spinner.rotation = new Vector3(0f, 90f, 0f);
        // Sixty frames of 1/60 second make one second, so 90 degrees a second gives a quarter turn
        // about Y, which leaves forward on +X.
        host.Step(60, 1f / 60f);
        AssertNear(new Vector3(1f, 0f, 0f), spinner.transform.forward);
    }

    /// <summary>
    /// The tolerance absorbs float rounding, which adds up when a rotation is applied over many
    /// small frames.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
