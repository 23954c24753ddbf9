using System.Globalization;
using System.Text;
using Engine.Mathematics;
using SkiaSharp;

namespace ContentBuilder;

/// <summary>
/// The frames of a battlefield figure drawn from SVG files of our own, seen from the match camera: "NAME.svg" is the
/// part that turns with the unit (drawn facing up the screen), "NAME_base.svg" an optional part that stays put (a
/// building, a pool), "NAME_turret.svg" a tank's turret. A pose sets the drawing's "${step}", "${back}" (the other
/// leg), "${bob}", "${recoil}", "${reach}" and "${flash}" tokens; the turn, a hit's white flash, the fade and shrink
/// of a death and the rise of a deployment are applied here, so a unit needs one drawing for all its animations.
/// Light stays on the top left whichever way the figure turns: a fixed light layer goes over it.
/// </summary>
public static class DrawnFigure
{
    /// <summary>One frame's pose.</summary>
    public sealed record Pose(float Step = 0, float Bob = 0, float Recoil = 0, float Reach = 0, float Flash = 0,
        float Hit = 0, float Alpha = 1, float Scale = 1, float Puff = 0);

    private const string Light = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 64 64">
          <defs><linearGradient id="l" x1="0.15" y1="0.1" x2="0.85" y2="0.9">
            <stop offset="0" stop-color="#ffffff" stop-opacity="0.28"/><stop offset="0.5" stop-color="#ffffff" stop-opacity="0"/>
            <stop offset="1" stop-color="#000000" stop-opacity="0.3"/></linearGradient></defs>
          <rect width="64" height="64" fill="url(#l)"/>
        </svg>
        """;

    private const string Shadow = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 64 64">
          <defs><radialGradient id="s" cx="0.5" cy="0.5" r="0.5"><stop offset="0" stop-color="#000000" stop-opacity="0.45"/>
            <stop offset="1" stop-color="#000000" stop-opacity="0"/></radialGradient></defs>
          <ellipse cx="33" cy="40" rx="20" ry="11" fill="url(#s)"/>
        </svg>
        """;

    // A grey puff (it takes the side's colour) with debris that keeps its own.
    private const string PuffDrawing = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 64 64">
          <defs><radialGradient id="p" cx="0.4" cy="0.35" r="0.6"><stop offset="0" stop-color="#f4f4f4"/><stop offset="1" stop-color="#9a9a9a" stop-opacity="0"/></radialGradient></defs>
          <circle cx="24" cy="32" r="12" fill="url(#p)"/><circle cx="40" cy="30" r="13" fill="url(#p)"/><circle cx="32" cy="42" r="12" fill="url(#p)"/>
          <path d="M14 20 L18 24 M50 18 L46 23 M52 46 L47 43 M12 46 L17 42" stroke="#7a5a22" stroke-width="3" stroke-linecap="round"/>
        </svg>
        """;

    /// <summary>The drawings of a figure, read once per figure.</summary>
    public sealed class Drawings
    {
        internal Drawings(string turning, string? fixedPart, string? turret, string where)
        {
            Turning = turning;
            Fixed = fixedPart;
            Turret = turret;
            Where = where;
        }

        internal string Turning { get; }

        internal string? Fixed { get; }

        internal string? Turret { get; }

        internal string Where { get; }
    }

    /// <summary>Reads "PREFIX.svg" and, when present, "PREFIX_base.svg" and "PREFIX_turret.svg".</summary>
    /// <exception cref="ContentException">The turning drawing is missing or the prefix leaves the content folder.</exception>
    public static Drawings Read(string prefix, string where, string contentFolder)
    {
        string Text(string file) => Encoding.UTF8.GetString(ContentBuild.ReadContentFile(file, where, contentFolder));
        string? Optional(string file) => File.Exists(Path.Combine(contentFolder, file)) ? Text(file) : null;
        return new Drawings(Text(prefix + ".svg"), Optional(prefix + "_base.svg"), Optional(prefix + "_turret.svg"), $"{where} ({prefix}.svg)");
    }

    /// <summary>Draws one frame of <paramref name="size"/> pixels into <paramref name="pixels"/> at (x0, y0).</summary>
    public static void Draw(Color32[] pixels, int stride, int x0, int y0, int size, Drawings drawings, bool turret, int direction, int directions, Pose pose)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["step"] = Number(pose.Step), ["back"] = Number(-pose.Step), ["bob"] = Number(pose.Bob), ["recoil"] = Number(pose.Recoil),
            ["reach"] = Number(pose.Reach), ["flash"] = Number(pose.Flash),
        };
        var turning = VectorPicture.Parse(VectorPicture.Resolve(turret ? drawings.Turret ?? drawings.Turning : drawings.Turning, values, drawings.Where), drawings.Where);
        SKPicture? fixedPart = turret || drawings.Fixed is null ? null : VectorPicture.Parse(VectorPicture.Resolve(drawings.Fixed, values, drawings.Where), drawings.Where);

        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        float unit = size / 64f;
        canvas.Scale(unit);
        using var paint = new SKPaint { Color = new SKColor(255, 255, 255, (byte)Math.Clamp(pose.Alpha * 255, 0, 255)) };
        canvas.SaveLayer(paint);
        // A death shrinks and a deployment grows about the feet.
        canvas.Translate(32, 40);
        canvas.Scale(pose.Scale);
        canvas.Translate(-32, -40);
        if (!turret)
        {
            canvas.DrawPicture(VectorPicture.Parse(Shadow, "figure shadow"));
        }
        if (fixedPart is not null)
        {
            DrawFitted(canvas, fixedPart);
        }
        canvas.Save();
        // Direction d faces d eighths of a turn clockwise from up the screen; the body turns about its middle.
        canvas.RotateDegrees(direction * 360f / directions, 32, 35);
        DrawFitted(canvas, turning);
        canvas.Restore();
        using (var atop = new SKPaint { BlendMode = SKBlendMode.SrcATop })
        {
            canvas.SaveLayer(atop);
            canvas.DrawPicture(VectorPicture.Parse(Light, "figure light"));
            canvas.Restore();
        }
        if (pose.Hit > 0)
        {
            // A hit flashes the whole figure light.
            using var flash = new SKPaint { BlendMode = SKBlendMode.SrcATop, Color = new SKColor(255, 255, 240, (byte)(pose.Hit * 255)) };
            canvas.DrawRect(0, 0, 64, 64, flash);
        }
        canvas.Restore();
        if (pose.Puff > 0)
        {
            canvas.Save();
            canvas.Translate(32, 36);
            canvas.Scale(pose.Puff);
            canvas.Translate(-32, -36);
            using var puff = new SKPaint { Color = new SKColor(255, 255, 255, (byte)Math.Clamp((1.4f - pose.Puff) * 255, 0, 255)) };
            canvas.SaveLayer(puff);
            canvas.DrawPicture(VectorPicture.Parse(PuffDrawing, "figure puff"));
            canvas.Restore();
            canvas.Restore();
        }
        var frame = VectorPicture.ReadStraight(surface, size, size);
        for (int y = 0; y < size; y++)
        {
            Array.Copy(frame, y * size, pixels, ((y0 + y) * stride) + x0, size);
        }
    }

    private static void DrawFitted(SKCanvas canvas, SKPicture picture)
    {
        var box = picture.CullRect;
        canvas.Save();
        canvas.Scale(64f / box.Width, 64f / box.Height);
        canvas.Translate(-box.Left, -box.Top);
        canvas.DrawPicture(picture);
        canvas.Restore();
    }

    private static string Number(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);
}
