/*
 * Collects boxes and labels as commands during a frame, then turns them into vertices when
 * EmitOverlay runs. Button reads the pointer, works out its state and queues a box and a label;
 * NextRect supplies rects for controls stacked from the top. Step runs in the PostRender phase and
 * empties the commands and the layout position, so controls must be called again each frame. The
 * pressed button's id outlives the frame, because a click spans several.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The frame's immediate-mode commands of one host, drawn after the screen-overlay canvases (within the UI's one
/// overlay, so the render system has no second overlay to sort each frame) and cleared after the frame.
/// </summary>
internal sealed class ImmediateGuiSystem : IFrameSystem
{
    /// <summary>
    /// Holds one system at a time: For replaces it when asked for another host, and Existing
    /// returns it only for the host it was made for.
    /// </summary>
    private static ImmediateGuiSystem? current;

    private readonly EngineHost host;
    private readonly List<Command> commands = new();
    private readonly TextGenerator generator = new();
    private readonly VertexHelper helper = new();
    /// <summary>
    /// Id of the button where the current press began, 0 when none; Step leaves it alone so that a
    /// press survives until its release.
    /// </summary>
    private int activeId;
    /// <summary>
    /// Pixels already used from the top of the screen by laid-out controls, without the spacing
    /// before the next one.
    /// </summary>
    private float layoutTop;

    private ImmediateGuiSystem(EngineHost host)
    {
        this.host = host;
        // Called for its effect, the result being dropped: the commands are drawn within this
        // host's UI overlay.
        UISystem.For(host);
        host.AddSystem(FramePhase.PostRender, this);
    }

    /// <summary>The system of the running host, if immediate-mode controls were used on it.</summary>
    public static ImmediateGuiSystem? Existing(EngineHost host) => current is not null && current.host == host ? current : null;

    public static ImmediateGuiSystem For(EngineHost host)
    {
        if (current is null || current.host != host)
        {
            current = new ImmediateGuiSystem(host);
        }
        return current;
    }

    public bool Button(Rect r, string label)
    {
        var input = host.Input;
        Vector2 p;
        bool down, up, held;
        // While there is a touch, the first one replaces the mouse as the pointer.
        if (input.touchCount > 0)
        {
            var t = input.GetTouch(0);
            p = t.position;
            down = t.phase == Engine.Inputs.TouchPhase.Began;
            up = t.phase is Engine.Inputs.TouchPhase.Ended or Engine.Inputs.TouchPhase.Canceled;
            held = !up;
        }
        else
        {
            p = input.mousePosition;
            down = input.GetMouseButtonDown(0);
            up = input.GetMouseButtonUp(0);
            held = input.GetMouseButton(0);
        }
        // Identity comes from the rect and label, as no object lives between frames. A button that
        // moves or changes its label between press and release gets a new id and does not report
        // the click.
        int id = HashCode.Combine(r, label);
        bool inside = r.Contains(p);
        if (down && inside)
        {
            activeId = id;
        }
        // Must be read before activeId is cleared below. A release outside the button clears the
        // press without a click.
        bool clicked = up && inside && activeId == id;
        if (up && activeId == id)
        {
            activeId = 0;
        }
        // The pressed colour stays while the pointer is held, even if it slides off; on release
        // activeId is already 0, so the hover or idle colour is used.
        var fill = activeId == id && held ? new Color(0.35f, 0.35f, 0.4f, 0.95f) : inside ? new Color(0.3f, 0.3f, 0.36f, 0.9f) : new Color(0.2f, 0.2f, 0.25f, 0.85f);
        // The box goes first because commands are emitted in list order, which puts the label over
        // it.
        Add(r, null, fill);
        Add(r, label, new Color(0, 0, 0, 0));
        return clicked;
    }

    public void Add(Rect r, string? text, Color fill) => commands.Add(new Command { rect = r, text = text, fill = fill });

    public void EmitOverlay(RenderList list)
    {
        var font = Text.defaultFont;
        foreach (var c in commands)
        {
            // A null text marks a filled box; for a text command the fill is not used.
            if (c.text is null)
            {
                list.AddRect(c.rect, c.fill);
                continue;
            }
            var s = new TextGenerationSettings
            {
                font = font,
                fontSize = ImmediateGui.FontSize,
                color = Color.white,
                alignment = TextAnchor.MiddleCenter,
                horizontalOverflow = HorizontalWrapMode.Overflow,
                verticalOverflow = VerticalWrapMode.Overflow,
                lineSpacing = 1,
                rect = c.rect,
                pixelsPerUnit = 1,
            };
            helper.Clear();
            generator.Populate(c.text, s, helper);
            var verts = helper.Vertices;
            var idx = helper.Indices;
            // Text that yields no geometry is skipped before any space is reserved in the list.
            if (idx.Length == 0)
            {
                continue;
            }
            list.Add(font.GetAtlasTexture(generator.atlasPixelSize), null, verts.Length, idx.Length, out var vs, out var ids, out int b);
            for (int i = 0; i < verts.Length; i++)
            {
                vs[i] = new Vertex(new Vector2(verts[i].position.X, verts[i].position.Y), verts[i].uv0, verts[i].color);
            }
            for (int i = 0; i < idx.Length; i++)
            {
                // Indices from the helper count from this text's first vertex, so the base
                // returned by the list is added: with b = 100, index 2 becomes 102.
                ids[i] = b + idx[i];
            }
        }
    }

    public void Step(FramePhase phase)
    {
        commands.Clear();
        layoutTop = 0;
    }

    /// <summary>The rect of the next laid-out control: below the previous one, sized by its text and options.</summary>
    public Rect NextRect(string text, ReadOnlySpan<ImmediateGuiOption> options)
    {
        // The unbounded rect with overflow keeps wrapping from affecting the measured width.
        var s = new TextGenerationSettings
        {
            font = Text.defaultFont,
            fontSize = ImmediateGui.FontSize,
            lineSpacing = 1,
            rect = new Rect(0, 0, float.PositiveInfinity, float.PositiveInfinity),
            pixelsPerUnit = 1,
            horizontalOverflow = HorizontalWrapMode.Overflow,
            verticalOverflow = VerticalWrapMode.Overflow,
        };
        float w = generator.GetPreferredWidth(text, s) + 20f;
        float h = ImmediateGuiLayout.DefaultHeight;
        // Order matters: Width(100) then MinWidth(150) gives 150, while MinWidth(150) then
        // Width(100) gives 100.
        foreach (var o in options)
        {
            switch (o.kind)
            {
                case ImmediateGuiOption.Kind.Width:
                    w = o.value;
                    break;
                case ImmediateGuiOption.Kind.Height:
                    h = o.value;
                    break;
                case ImmediateGuiOption.Kind.MinWidth:
                    w = MathF.Max(w, o.value);
                    break;
                default:
                    h = MathF.Max(h, o.value);
                    break;
            }
        }
        // Converts from top-down stacking to a bottom-left origin. On a 600 pixel high screen with
        // 24 pixel controls, the first has top 4 and y 572, the second top 32 and y 544.
        float top = layoutTop + ImmediateGuiLayout.Spacing;
        layoutTop = top + h;
        return new Rect(ImmediateGuiLayout.Spacing, host.Screen.height - top - h, w, h);
    }

    public int CommandCount => commands.Count;

    private struct Command
    {
        public Rect rect;
        public string? text;
        public Color fill;
    }
}
