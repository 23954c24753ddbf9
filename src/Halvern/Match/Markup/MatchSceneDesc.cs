using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Core;

namespace Halvern.Match;

/// <summary>A markup object of an arena scene: it describes itself as a record of the battlefield markup document.</summary>
public abstract class MatchSceneDesc : Behaviour
{
    /// <summary>The record's key in the document.</summary>
    public abstract string DataRole();

    /// <summary>The record (an object or an array), or null to be left out.</summary>
    public abstract JsonNode? ToJson();

    /// <summary>A value in tenths: the nearest integer to v x 10 (halves to even) times 0.1, as a 32-bit float.</summary>
    public static float Tenths(float v) => (float)(Math.Round(v * 10.0, MidpointRounding.ToEven) * 0.1);

    protected void WritePosition(JsonObject o, bool tenths = true)
    {
        var p = transform.position;
        o["PosX"] = tenths ? Tenths(p.X) : p.X;
        o["PosY"] = tenths ? Tenths(p.Y) : p.Y;
        o["PosZ"] = tenths ? Tenths(p.Z) : p.Z;
    }

    protected void WriteDirection(JsonObject o)
    {
        var d = -transform.forward;
        o["DirX"] = Clean(d.X);
        o["DirY"] = Clean(d.Y);
        o["DirZ"] = Clean(d.Z);
    }

    // A turned marker's forward carries rounding noise of the order of 1e-8; the file writes clean axes.
    private static float Clean(float v) => MathF.Abs(v) < 1e-6f ? 0f : MathF.Abs(MathF.Abs(v) - 1f) < 1e-6f ? MathF.Sign(v) : v;

    /// <summary>Turns a marker so that its record's direction (the forward negated) is <paramref name="dir"/>.</summary>
    public static void FaceRecordDirection(Transform t, Vector3 dir)
    {
        if (dir.LengthSquared() < 1e-8f)
        {
            return;
        }
        t.rotation = Engine.Mathematics.QuaternionUtil.LookRotation(-Vector3.Normalize(dir), Vector3.UnitY);
    }
}
