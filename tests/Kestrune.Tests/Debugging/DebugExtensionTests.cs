/*
 * Checks the shapes DebugExtension draws by swapping its static renderInterface for a recorder.
 * Each test calls one or two drawing methods and then examines the recorded lines or rays, so no
 * real rendering takes place. Because the interface is shared static state, Dispose calls Reset
 * after every test.
 */
using System.Numerics;
using Engine.Mathematics;
using Kestrune.Extensions;

namespace Kestrune.Tests.Debugging;

public sealed class DebugExtensionTests : IDisposable
{
    private readonly RecordingInterface recorder = new();

    public DebugExtensionTests()
    {
        DebugExtension.renderInterface = recorder;
    }

    public void Dispose() => DebugExtension.Reset();

    /// <summary>
    /// Keeps positions and colours in call order and ignores duration and depthTest, so these tests
    /// say nothing about those two.
    /// </summary>
    private sealed class RecordingInterface : DebugRenderInterFace
    {
        public List<(Vector3 Start, Vector3 End, Color Color)> Lines { get; } = new();

        public List<(Vector3 Start, Vector3 Dir, Color Color)> Rays { get; } = new();

        public override void DrawLine(Vector3 start, Vector3 end, Color color, float duration = 0, bool depthTest = false) =>
            Lines.Add((start, end, color));

        public override void DrawRay(Vector3 start, Vector3 dir, Color color, float duration = 0, bool depthTest = false) =>
            Rays.Add((start, dir, color));
    }

    [Fact]
    public void DebugPoint_draws_three_axis_rays_centred_on_the_point_and_white_for_a_clear_colour()
    {
        var p = new Vector3(1, 2, 3);

        DebugExtension.DebugPoint(p, Color.clear, 2f);

        Assert.Equal(3, recorder.Rays.Count);
        Assert.All(recorder.Rays, r => Assert.Equal(Color.white, r.Color));
        // Start plus half the direction must give the point back. For p = (1, 2, 3) and size 2, a
        // ray from (0, 2, 3) along (2, 0, 0) fits.
        Assert.All(recorder.Rays, r => Assert.Equal(p, r.Start + (r.Dir * 0.5f)));
        Assert.All(recorder.Rays, r => Assert.Equal(2f, r.Dir.Length(), 4));
    }

    [Fact]
    public void DebugLine_keeps_even_the_clear_colour()
    {
        DebugExtension.DebugLine(Vector3.Zero, Vector3.One, Color.clear);

        Assert.Equal(Color.clear, Assert.Single(recorder.Lines).Color);
    }

    [Theory]
    [InlineData(false, 90)]
    [InlineData(true, 108)]
    public void Circles_and_spheres_are_closed_rings_of_the_radius(bool sphere, int segments)
    {
        var centre = new Vector3(5, 0, -5);
        if (sphere)
        {
            DebugExtension.DebugWireSphere(centre, Color.red, 2f);
        }
        else
        {
            DebugExtension.DebugCircle(centre, Color.red, 2f);
        }

        // The count pins the number of segments, 90 for the circle and 108 for the sphere.
        Assert.Equal(segments, recorder.Lines.Count);
        Assert.All(recorder.Lines, l => Assert.Equal(2f, Vector3.Distance(l.Start, centre), 3));
        Assert.All(recorder.Lines, l => Assert.Equal(2f, Vector3.Distance(l.End, centre), 3));
        if (!sphere)
        {
            // Without an axis argument the circle lies flat, so its points keep the centre's Y of
            // 0. A sphere's points leave that plane, which is why it is excluded.
            Assert.All(recorder.Lines, l => Assert.Equal(0f, l.Start.Y, 4));
        }
    }
}
