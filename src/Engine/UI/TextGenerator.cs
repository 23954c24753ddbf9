/*
 * Turns a string into positioned quads in three steps that share the instance's buffers: Parse
 * resolves tags into a flat list of elements with sizes and advances, BreakLines groups those into
 * measured line spans, and Place keeps the lines that fit, aligns them and hands quads to the
 * VertexHelper. Each step reads what the one before it left behind, so their order is fixed and
 * all three must be given the same base size. Best fit and the preferred-size queries run only the
 * first two steps and overwrite the same state, so an instance holds one layout at a time. Lengths
 * are in canvas units with y up; pixelsPerUnit converts them to pixels for font calls and back.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// Lays text out in a rect and writes its glyph quads: rich-text tags (&lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA]&gt;,
/// &lt;size=N&gt; and &lt;size=N%&gt; with their closing tags, and &lt;sprite=N&gt;), word wrapping (a word longer than a line
/// breaks inside), alignment, line spacing, vertical truncation and best fit. Tags it does not know are shown as
/// they are. Every glyph of one text samples the atlas of its base size, so sizes set by tags are scaled from it.
/// Buffers are kept between calls, so laying out again allocates nothing once they are big enough.
/// </summary>
public sealed class TextGenerator
{
    /// <summary>
    /// Upper bound for the atlas size chosen in Place; larger text samples this size and is
    /// stretched by the scale in EmitGlyph.
    /// </summary>
    private const int MaxAtlasPixelSize = 512;

    /// <summary>
    /// Only the first elementCount entries belong to the current layout; later ones are leftovers
    /// of longer texts. The same holds for the other arrays and their counts.
    /// </summary>
    private Element[] elements = new Element[64];
    private int elementCount;
    private LineSpan[] lineSpans = new LineSpan[8];
    private int lineSpanCount;
    private UILineInfo[] lineInfos = new UILineInfo[8];
    private UICharInfo[] charInfos = new UICharInfo[64];
    private int charCount;
    private SpriteQuad[] spriteQuads = new SpriteQuad[4];
    /// <summary>
    /// Values of the color and size tags still open, innermost last. An empty stack means the base
    /// colour or base size applies.
    /// </summary>
    private readonly List<Color32> colorStack = new(8);
    private readonly List<float> sizeStack = new(8);

    /// <summary>
    /// Set by Place alone, so it counts kept lines, while lineSpanCount counts all the lines
    /// BreakLines made.
    /// </summary>
    public int lineCount { get; private set; }

    public int characterCount => charCount;

    /// <summary>Lines of the last <see cref="Populate"/>, top to bottom, truncated lines left out.</summary>
    public ReadOnlySpan<UILineInfo> lines => lineInfos.AsSpan(0, lineCount);

    /// <summary>One entry per source character of the last <see cref="Populate"/>.</summary>
    public ReadOnlySpan<UICharInfo> characters => charInfos.AsSpan(0, charCount);

    /// <summary>The size the last layout used (the best fit, or the font size).</summary>
    public float fontSizeUsedForBestFit { get; private set; }

    /// <summary>Sprite quads written after the glyph quads by the last <see cref="Populate"/>.</summary>
    public int spriteQuadCount { get; private set; }

    /// <summary>Pixel size of the atlas the last layout sampled.</summary>
    public int atlasPixelSize { get; private set; }

    /// <summary>Width of the widest line and height of all lines of the last layout (before truncation).</summary>
    public Vector2 contentSize { get; private set; }

    /// <summary>Whether every line of the last layout fitted the rect's height.</summary>
    public bool fitsVertically { get; private set; }

    /// <summary>Lays <paramref name="text"/> out and, when <paramref name="vh"/> is given, writes its quads (glyphs first, then sprites).</summary>
    public void Populate(ReadOnlySpan<char> text, in TextGenerationSettings settings, VertexHelper? vh)
    {
        var s = Validate(settings);
        float size = s.fontSize;
        if (s.resizeTextForBestFit)
        {
            size = BestFit(text, s);
        }
        fontSizeUsedForBestFit = size;
        // BestFit leaves the buffers holding its last trial, which need not be the size it
        // returned, so the text is parsed again at the chosen size.
        Parse(text, s, size);
        bool wrap = s.horizontalOverflow == HorizontalWrapMode.Wrap;
        // An infinite width disables wrapping, since no advance can exceed it; only newline
        // characters then end a line.
        BreakLines(s, size, wrap ? s.rect.width : float.PositiveInfinity);
        Place(s, size, vh);
    }

    /// <summary>Width of the widest line when nothing wraps.</summary>
    public float GetPreferredWidth(ReadOnlySpan<char> text, in TextGenerationSettings settings)
    {
        // Measuring reuses the layout buffers, so contentSize, brokeInsideWord and the character
        // entries describe this measurement until the next Populate.
        var s = Validate(settings);
        // With best fit on, the width is measured at the maximum size, so it leaves room for the
        // largest size the search may pick.
        float size = s.resizeTextForBestFit ? s.resizeTextMaxSize : s.fontSize;
        Parse(text, s, size);
        BreakLines(s, size, float.PositiveInfinity);
        return contentSize.X;
    }

    /// <summary>Height of all lines when wrapped at <paramref name="width"/> (no wrapping when the settings say overflow).</summary>
    public float GetPreferredHeight(ReadOnlySpan<char> text, in TextGenerationSettings settings, float width)
    {
        var s = Validate(settings);
        // With best fit on, the height is measured at the minimum size, where GetPreferredWidth
        // uses the maximum.
        float size = s.resizeTextForBestFit ? s.resizeTextMinSize : s.fontSize;
        Parse(text, s, size);
        BreakLines(s, size, s.horizontalOverflow == HorizontalWrapMode.Wrap ? width : float.PositiveInfinity);
        return contentSize.Y;
    }

    private static TextGenerationSettings Validate(in TextGenerationSettings settings)
    {
        // Works on a copy, so the caller's settings keep their values.
        var s = settings;
        if (s.font is null)
        {
            throw new ArgumentException("text layout needs a font", nameof(settings));
        }
        // Written as !(x > 0) rather than x <= 0 so that NaN is caught too, since every comparison
        // with NaN is false. The same form guards the next two values, which are later used as a
        // divisor and a height factor.
        if (!(s.fontSize > 0) || float.IsInfinity(s.fontSize))
        {
            s.fontSize = 1;
        }
        if (!(s.pixelsPerUnit > 0) || float.IsInfinity(s.pixelsPerUnit))
        {
            s.pixelsPerUnit = 1;
        }
        if (!(s.lineSpacing > 0) || float.IsInfinity(s.lineSpacing))
        {
            s.lineSpacing = 1;
        }
        if (s.resizeTextForBestFit)
        {
            s.resizeTextMinSize = Math.Max(1, s.resizeTextMinSize);
            // The maximum is raised to the minimum, so the search range is never empty: a minimum
            // of 12 with a maximum of 8 becomes 12 to 12.
            s.resizeTextMaxSize = Math.Max(s.resizeTextMinSize, s.resizeTextMaxSize);
        }
        return s;
    }

    /// <summary>
    /// The largest size from the maximum down to the minimum at which the text fits on its lines as written; failing
    /// that, wrapped between words; failing that, the largest size below the minimum at which no word has to break
    /// inside itself, so a long word shrinks rather than breaking.
    /// </summary>
    private float BestFit(ReadOnlySpan<char> text, in TextGenerationSettings s)
    {
        bool wrap = s.horizontalOverflow == HorizontalWrapMode.Wrap;
        int min = s.resizeTextMinSize, max = s.resizeTextMaxSize;
        if (LargestFitting(text, s, min, max, float.PositiveInfinity, needHeight: true) is int unwrapped)
        {
            return unwrapped;
        }
        if (!wrap)
        {
            // Without wrapping there is nothing further to try, so the minimum is used even though
            // the text overflows at it.
            return min;
        }
        if (LargestFitting(text, s, min, max, s.rect.width, needHeight: true) is int wrapped)
        {
            return wrapped;
        }
        // The range runs from half the minimum to one below it: a minimum of 10 tries 5 to 9.
        // Height is ignored here, so the result can still be too tall and leave Place to truncate.
        // With a minimum of 1 the range is empty and the minimum itself is returned.
        return LargestFitting(text, s, Math.Max(1, min / 2), min - 1, s.rect.width, needHeight: false) ?? min;
    }

    /// <summary>The largest size of [lo, hi] at which the text laid out at <paramref name="width"/> fits the rect without breaking a word; null when none does.</summary>
    private int? LargestFitting(ReadOnlySpan<char> text, in TextGenerationSettings s, int lo, int hi, float width, bool needHeight)
    {
        int? best = null;
        // Binary search over whole sizes, relying on a text that fits at one size also fitting at
        // smaller ones. For 10 to 40 it tries 25 first, then 33 if that fits or 17 if it does not.
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            Parse(text, s, mid);
            BreakLines(s, mid, width);
            // The width test is needed beside overlong: unwrapped lines can be too wide, and a
            // single element wider than the line is never marked as a break. The height slack
            // equals the one in Place, so a height accepted here is not truncated there.
            bool fits = (!needHeight || contentSize.Y <= s.rect.height + 0.01f) && contentSize.X <= s.rect.width + 0.01f && !overlong;
            if (fits)
            {
                best = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return best;
    }

    private bool overlong; // a word had to break inside itself

    /// <summary>Whether the last layout had to break a word inside itself, as it was longer than a line.</summary>
    public bool brokeInsideWord => overlong;

    /// <summary>
    /// Fills elements from the text, one per visible character, newline or sprite. Tags yield no
    /// element of their own unless they are sprites; they change the depths and stacks that later
    /// elements read.
    /// </summary>
    private void Parse(ReadOnlySpan<char> text, in TextGenerationSettings s, float baseSize)
    {
        elementCount = 0;
        EnsureChars(text.Length);
        charCount = text.Length;
        colorStack.Clear();
        sizeStack.Clear();
        // Depths rather than flags, so nested tags close one level at a time: in <b>a<b>b</b>c</b>
        // the c is still bold.
        int boldDepth = s.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic ? 1 : 0;
        int italicDepth = s.fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic ? 1 : 0;
        Color32 baseColor = s.color;
        float ppu = s.pixelsPerUnit;
        var font = s.font;
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            // The buffer may hold an earlier layout, so each entry is reset here. Entries that
            // Place does not reach, such as tag characters and truncated text, keep this default
            // and are not visible.
            charInfos[i] = default;
            if (ch == '<' && s.richText && TryTag(text, i, baseSize, s.spriteSheet, ref boldDepth, ref italicDepth, out int tagEnd, out int sprite))
            {
                for (int k = i; k < tagEnd; k++)
                {
                    charInfos[k] = default;
                }
                if (sprite >= 0)
                {
                    float size = sizeStack.Count > 0 ? sizeStack[^1] : baseSize;
                    // Cannot be null here, because TryTag only yields a sprite index after
                    // checking it against the sheet.
                    var sheet = s.spriteSheet!;
                    var g = sheet.glyphs[sprite];
                    float h = size * sheet.scale * g.scale;
                    // Keeps the picture's proportions: at size 20, sheet scale 1.5 and glyph scale
                    // 1, a 32x16 rect becomes 30 high and 60 wide. A rect without height falls
                    // back to a square.
                    float w = g.rect.height > 0 ? h * g.rect.width / g.rect.height : h;
                    ref var e = ref NewElement();
                    // Sprites are white so that text colour and color tags do not tint them, but
                    // they take the base colour's alpha and fade with the text.
                    e = new Element { kind = ElementKind.Sprite, codepoint = sprite, source = i, size = size, advance = w, spriteHeight = h, color = new Color32(255, 255, 255, baseColor.a) };
                }
                i = tagEnd;
                continue;
            }
            int cp = ch;
            int width = 1;
            // A surrogate pair becomes one element whose source is its first half; the entry of
            // the second half stays at its default. A lone surrogate is kept as its own code
            // point.
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                width = 2;
                charInfos[i + 1] = default;
            }
            {
                float size = sizeStack.Count > 0 ? sizeStack[^1] : baseSize;
                ref var e = ref NewElement();
                bool bold = boldDepth > 0;
                e = new Element
                {
                    kind = ch == '\n' ? ElementKind.NewLine : ElementKind.Char,
                    codepoint = cp,
                    source = i,
                    size = size,
                    bold = bold,
                    italic = italicDepth > 0,
                    color = colorStack.Count > 0 ? colorStack[^1] : baseColor,
                };
                // The font is asked in screen pixels and the answer is scaled back: size 16 at 2
                // pixels per unit queries 32 and halves the result. A carriage return takes no
                // width and does not end a line, so "\r\n" breaks once.
                e.advance = ch is '\n' or '\r' ? 0f : font.GetAdvance(cp, size * ppu) / ppu;
                if (bold && e.advance > 0)
                {
                    // Makes room for the second, shifted copy that EmitGlyph draws for bold; both
                    // must use BoldOffset or bold letters would run into the next one.
                    e.advance += BoldOffset(size, ppu);
                }
            }
            i += width;
        }
    }

    /// <summary>
    /// At least one screen pixel, so bold stays visible at small sizes: size 10 at 1 pixel per unit
    /// gives 1, not 0.4, while size 20 at 2 pixels per unit gives 0.8.
    /// </summary>
    private static float BoldOffset(float size, float ppu) => MathF.Max(1f / ppu, size * 0.04f);

    /// <summary>
    /// Returns true when the tag is consumed, having applied its effect to the depths, the stacks
    /// or the sprite index. On false none of these has changed, and Parse shows the '&lt;' as an
    /// ordinary character and goes on right after it.
    /// </summary>
    private bool TryTag(ReadOnlySpan<char> text, int start, float baseSize, TextSpriteSheet? sheet, ref int bold, ref int italic, out int end, out int sprite)
    {
        sprite = -1;
        end = start;
        int close = text[start..].IndexOf('>');
        if (close < 0)
        {
            return false;
        }
        // For "<b>" at 0 the '>' is at 2, so the tag is the one character "b" and end is 3. Names
        // are matched exactly, including case and spaces.
        var tag = text.Slice(start + 1, close - 1);
        end = start + close + 1;
        if (tag.SequenceEqual("b"))
        {
            bold++;
            return true;
        }
        if (tag.SequenceEqual("/b"))
        {
            bold = Math.Max(0, bold - 1);
            return true;
        }
        if (tag.SequenceEqual("i"))
        {
            italic++;
            return true;
        }
        if (tag.SequenceEqual("/i"))
        {
            italic = Math.Max(0, italic - 1);
            return true;
        }
        if (tag.SequenceEqual("/color"))
        {
            // A closing tag with nothing open is still consumed and leaves the stack alone; the
            // same goes for size.
            if (colorStack.Count > 0)
            {
                colorStack.RemoveAt(colorStack.Count - 1);
            }
            return true;
        }
        if (tag.SequenceEqual("/size"))
        {
            if (sizeStack.Count > 0)
            {
                sizeStack.RemoveAt(sizeStack.Count - 1);
            }
            return true;
        }
        if (tag.StartsWith("color="))
        {
            var value = Unquote(tag[6..]);
            if (Color.TryParseHtml(value, out var c) || TryNamedColor(value, out c))
            {
                colorStack.Add(c);
                return true;
            }
            return false;
        }
        if (tag.StartsWith("size="))
        {
            var value = Unquote(tag[5..]);
            bool percent = value.Length > 0 && value[^1] == '%';
            if (percent)
            {
                value = value[..^1];
            }
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !(v > 0) || float.IsInfinity(v))
            {
                return false;
            }
            // A percentage applies to the size in force, so nested ones multiply: in base size 20,
            // 50% gives 10 and another 50% inside it gives 5. A plain number ignores the base size
            // and so stays the same through best-fit trials.
            float current = sizeStack.Count > 0 ? sizeStack[^1] : baseSize;
            sizeStack.Add(percent ? current * v / 100f : v);
            return true;
        }
        if (tag.StartsWith("sprite="))
        {
            var value = Unquote(tag[7..]);
            // NumberStyles.None accepts digits only, with no sign or spaces. Without a sheet, or
            // with an index past its end, the tag is shown as text.
            if (sheet is null || !int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int index) || index < 0 || index >= sheet.glyphs.Count)
            {
                return false;
            }
            sprite = index;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Strips one pair of quotes only when both ends carry the same mark; anything else comes back
    /// unchanged.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    private static bool TryNamedColor(ReadOnlySpan<char> name, out Color c)
    {
        c = name switch
        {
            "white" => Color.white,
            "black" => Color.black,
            "red" => Color.red,
            "green" => Color.green,
            "blue" => Color.blue,
            "yellow" => Color.yellow,
            "grey" or "gray" => Color.gray,
            _ => Color.clear,
        };
        // Color.clear doubles as the "unknown name" result, so a name meaning clear could not be
        // added to the list above without changing this test.
        return c != Color.clear;
    }

    /// <summary>
    /// The returned slot may still hold an old element, so callers assign the whole struct. Finish
    /// with the reference before calling again: growing moves the elements to a new array and the
    /// old reference would write to the abandoned one.
    /// </summary>
    private ref Element NewElement()
    {
        if (elementCount == elements.Length)
        {
            Array.Resize(ref elements, elements.Length * 2);
        }
        return ref elements[elementCount++];
    }

    private void EnsureChars(int n)
    {
        if (charInfos.Length < n)
        {
            // The old contents are dropped rather than copied, because Parse resets each entry it
            // covers.
            charInfos = new UICharInfo[Math.Max(n, charInfos.Length * 2)];
        }
    }

    /// <summary>
    /// First splits the elements into lines greedily, then measures each line. The spans run on
    /// from each other without gaps, which RequestGlyphs relies on.
    /// </summary>
    private void BreakLines(in TextGenerationSettings s, float baseSize, float width)
    {
        lineSpanCount = 0;
        overlong = false;
        int lineStart = 0;
        float x = 0;
        int lastSpace = -1;
        for (int i = 0; i < elementCount; i++)
        {
            ref var e = ref elements[i];
            if (e.kind == ElementKind.NewLine)
            {
                // The newline belongs to the line it ends, so that line is never without elements,
                // even in "\n\n".
                AddLine(lineStart, i + 1);
                lineStart = i + 1;
                x = 0;
                lastSpace = -1;
                continue;
            }
            bool space = e.kind == ElementKind.Char && (e.codepoint == ' ' || e.codepoint == '\t');
            // A compound with a hyphen may break after it: the hyphen stays at the end of the line.
            bool hyphen = e.kind == ElementKind.Char && e.codepoint == '-' && i > lineStart;
            // Spaces and tabs never start a new line; they hang past the edge and are left out of
            // the line's width later. Requiring i > lineStart puts at least one element on each
            // line, even when the width is zero. The small slack keeps rounding from wrapping text
            // in a rect exactly as wide as it is.
            if (!space && x + e.advance > width + 0.001f && i > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    // Breaks after the last space and carries the begun word over. With advances
                    // of 1 and a width of 4, "ab cd" overflows at d: the first line takes "ab "
                    // and x restarts at 1 for the c already passed.
                    AddLine(lineStart, lastSpace + 1);
                    lineStart = lastSpace + 1;
                    x = 0;
                    for (int k = lineStart; k < i; k++)
                    {
                        x += elements[k].advance;
                    }
                }
                else
                {
                    overlong = true;
                    AddLine(lineStart, i);
                    lineStart = i;
                    x = 0;
                }
                // No break point lies between the old lastSpace and this element, so forgetting it
                // loses nothing.
                lastSpace = -1;
            }
            x += e.advance;
            // A hyphen counts as a break point only if it fits on the line itself, since it must
            // stay at the end of that line.
            if (space || (hyphen && x <= width + 0.001f))
            {
                lastSpace = i;
            }
        }
        // Text ending in a newline gets one more, empty line, so "a\n" has two. Empty text has no
        // lines at all.
        if (lineStart < elementCount || (elementCount > 0 && elements[elementCount - 1].kind == ElementKind.NewLine))
        {
            AddLine(lineStart, elementCount);
        }
        // Metrics of each line.
        var font = s.font;
        float ppu = s.pixelsPerUnit;
        float maxWidth = 0, total = 0;
        for (int l = 0; l < lineSpanCount; l++)
        {
            ref var line = ref lineSpans[l];
            // Descent is zero or negative, measured from the baseline with y up, hence the minimum
            // below. A line of mixed sizes takes the extremes of its elements.
            float asc = 0, desc = 0, height = 0, w = 0, trailing = 0;
            bool any = false;
            for (int i = line.start; i < line.end; i++)
            {
                ref var e = ref elements[i];
                float px = e.size * ppu;
                asc = MathF.Max(asc, font.GetAscent(px) / ppu);
                desc = MathF.Min(desc, font.GetDescent(px) / ppu);
                height = MathF.Max(height, font.GetLineHeight(px) / ppu);
                if (e.kind == ElementKind.Sprite)
                {
                    // A sprite stands on the descent of its size, where Place puts it, so it
                    // reaches up to its height plus that negative value: height 30 over a descent
                    // of -4 needs an ascent of 26.
                    asc = MathF.Max(asc, e.spriteHeight + (font.GetDescent(px) / ppu));
                }
                any = true;
                w += e.advance;
                // Sums the run of blanks at the end of the line and restarts at anything else with
                // a width; a newline has none and so keeps the sum. For "a b" plus two spaces, at
                // 1 each, the sum ends at 2 and the line is 3 wide.
                trailing = e.kind == ElementKind.Char && e.codepoint is ' ' or '\t' ? trailing + e.advance : e.advance > 0 ? 0 : trailing;
            }
            if (!any || height <= 0)
            {
                // The empty line after a final newline has no element to measure, so it takes the
                // height of the base size.
                float px = (line.start < elementCount ? elements[Math.Max(0, line.start - 1)].size : baseSize) * ppu;
                asc = font.GetAscent(px) / ppu;
                desc = font.GetDescent(px) / ppu;
                height = font.GetLineHeight(px) / ppu;
            }
            // A tall sprite can exceed the font's line height; this keeps it from reaching into
            // the neighbouring lines before line spacing is applied.
            height = MathF.Max(height, asc - desc);
            line.ascent = asc;
            line.descent = desc;
            line.height = height * s.lineSpacing;
            line.width = w - trailing;
            maxWidth = MathF.Max(maxWidth, line.width);
            total += line.height;
        }
        contentSize = new Vector2(maxWidth, total);
    }

    private void AddLine(int start, int end)
    {
        if (lineSpanCount == lineSpans.Length)
        {
            Array.Resize(ref lineSpans, lineSpans.Length * 2);
        }
        lineSpans[lineSpanCount++] = new LineSpan { start = start, end = end };
    }

    /// <summary>
    /// Turns the measured spans into positions and public results. Without a VertexHelper it still
    /// fills the line and character entries but touches no glyphs and counts no sprite quads.
    /// </summary>
    private void Place(in TextGenerationSettings s, float baseSize, VertexHelper? vh)
    {
        var rect = s.rect;
        float ppu = s.pixelsPerUnit;
        // Base size 20 at 1.5 pixels per unit samples 30 pixel glyphs. Base size 600 at 1 is held
        // to 512 and enlarged when drawn.
        int atlasPx = Math.Clamp((int)MathF.Round(baseSize * ppu), 1, MaxAtlasPixelSize);
        atlasPixelSize = atlasPx;
        float atlasUnit = atlasPx / ppu; // canvas units of the atlas's size
        // Keep the lines that fit.
        int keep = lineSpanCount;
        float kept = contentSize.Y;
        fitsVertically = contentSize.Y <= rect.height + 0.01f;
        if (s.verticalOverflow == VerticalWrapMode.Truncate && !fitsVertically)
        {
            kept = 0;
            keep = 0;
            // Keeps whole lines from the top until one does not fit: in a rect 30 high, lines of
            // 12 leave two, with kept at 24. If even the first is too tall, nothing is shown.
            while (keep < lineSpanCount && kept + lineSpans[keep].height <= rect.height + 0.01f)
            {
                kept += lineSpans[keep].height;
                keep++;
            }
        }
        if (lineInfos.Length < keep)
        {
            lineInfos = new UILineInfo[Math.Max(keep, lineInfos.Length * 2)];
        }
        lineCount = keep;
        // Reads the anchor as row times 3 plus column, left to right and top to bottom, so the
        // enum's values must keep that order: 5 is column 2 and row 1, giving 1 across and 0.5
        // down.
        float hAlign = ((int)s.alignment % 3) * 0.5f;
        float vAlign = ((int)s.alignment / 3) * 0.5f;
        // Only the kept lines are aligned: 40 of content centred in a rect 100 high starts 30
        // below the upper edge.
        float top = rect.yMax - ((rect.height - kept) * vAlign);
        int sprites = 0;
        if (vh is not null)
        {
            RequestGlyphs(s.font, keep, atlasPx);
        }
        for (int l = 0; l < keep; l++)
        {
            ref var line = ref lineSpans[l];
            // Splits the space beyond ascent and descent evenly above and below: height 24 with
            // ascent 16 and descent -4 has 4 to spare, so the baseline lies 18 below the top.
            float baseline = top - line.ascent - ((line.height - (line.ascent - line.descent)) * 0.5f);
            float pen = rect.xMin + ((rect.width - line.width) * hAlign);
            // Indices refer to the source text and the end is exclusive. It is the source of the
            // next line's first element, so tags ahead of that element count towards this line: in
            // "ab\n<b>c" the first line ends at 6.
            lineInfos[l] = new UILineInfo
            {
                startCharIdx = line.start < elementCount ? elements[line.start].source : charCount,
                endCharIdx = line.end < elementCount ? elements[line.end].source : charCount,
                topY = top,
                height = line.height,
                width = line.width,
            };
            for (int i = line.start; i < line.end; i++)
            {
                ref var e = ref elements[i];
                charInfos[e.source] = new UICharInfo { cursorPos = new Vector2(pen, baseline), charWidth = e.advance, line = l, visible = true };
                if (vh is not null)
                {
                    if (e.kind == ElementKind.Char)
                    {
                        EmitGlyph(vh, s.font, e, pen, baseline, atlasPx, atlasUnit, ppu);
                    }
                    else if (e.kind == ElementKind.Sprite)
                    {
                        // Sprite quads wait in a buffer so that they follow all glyph quads;
                        // TextOutline finds them by counting back spriteQuadCount quads from the
                        // end of the mesh.
                        if (sprites == spriteQuads.Length)
                        {
                            Array.Resize(ref spriteQuads, spriteQuads.Length * 2);
                        }
                        // Must match the sprite ascent in BreakLines, or the sprite would leave
                        // the space reserved for it.
                        float bottom = baseline + (s.font.GetDescent(e.size * ppu) / ppu);
                        spriteQuads[sprites++] = new SpriteQuad
                        {
                            position = new Rect(pen, bottom, e.advance, e.spriteHeight),
                            uv = s.spriteSheet!.GetUV(e.codepoint),
                            color = e.color,
                        };
                    }
                }
                pen += e.advance;
            }
            top -= line.height;
        }
        // Characters after the kept lines stay invisible but still point at the end of the last line.
        spriteQuadCount = sprites;
        if (vh is not null)
        {
            for (int q = 0; q < sprites; q++)
            {
                vh.AddQuad(spriteQuads[q].position, spriteQuads[q].uv, spriteQuads[q].color);
            }
        }
    }

    /// <summary>
    /// Puts every glyph of the kept lines into the atlas before any quad is written: a glyph added while writing can
    /// grow the atlas, which moves the glyphs already written and would leave them sampling the wrong rectangles.
    /// </summary>
    private void RequestGlyphs(TextFontSource font, int keptLines, int atlasPx)
    {
        int end = keptLines > 0 ? lineSpans[keptLines - 1].end : 0;
        for (int i = 0; i < end; i++)
        {
            if (elements[i].kind == ElementKind.Char)
            {
                // Called only for its effect on the atlas. The size must be the one EmitGlyph asks
                // for, or the glyphs would still be added while quads are being written.
                _ = font.TryGetGlyph(elements[i].codepoint, atlasPx, out _);
            }
        }
    }

    private static void EmitGlyph(VertexHelper vh, TextFontSource font, in Element e, float pen, float baseline, int atlasPx, float atlasUnit, float ppu)
    {
        // Glyphs that are missing or have no area draw nothing; Place still moves the pen by their
        // advance.
        if (!font.TryGetGlyph(e.codepoint, atlasPx, out var g) || g.size.X <= 0 || g.size.Y <= 0)
        {
            return;
        }
        // Reduces to size divided by atlasPx: a size 10 element over a 30 pixel atlas gives a
        // third of a unit per pixel, so a glyph 30 pixels tall is drawn 10 high.
        float k = e.size / atlasUnit / ppu; // atlas pixels to canvas units at this element's size
        float x0 = pen + (g.offset.X * k);
        float y0 = baseline + (g.offset.Y * k);
        float w = g.size.X * k;
        float h = g.size.Y * k;
        // Italic is a slant of the quad: its top edge moves right by a fifth of its height, 2
        // units for a glyph 10 high, while its bottom edge stays. The advance is not changed for
        // it.
        float shear = e.italic ? h * 0.2f : 0f;
        AddGlyphQuad(vh, x0, y0, w, h, shear, g.uv, e.color);
        if (e.bold)
        {
            AddGlyphQuad(vh, x0 + BoldOffset(e.size, ppu), y0, w, h, shear, g.uv, e.color);
        }
    }

    /// <summary>
    /// Corners go bottom-left, top-left, top-right, bottom-right, with the texture corners in the
    /// same order; changing one without the other would twist the glyph.
    /// </summary>
    private static void AddGlyphQuad(VertexHelper vh, float x, float y, float w, float h, float shear, Rect uv, Color32 c) =>
        vh.AddUIVertexQuad(
            new UIVertex(new Vector3(x, y, 0), c, new Vector2(uv.xMin, uv.yMin)),
            new UIVertex(new Vector3(x + shear, y + h, 0), c, new Vector2(uv.xMin, uv.yMax)),
            new UIVertex(new Vector3(x + w + shear, y + h, 0), c, new Vector2(uv.xMax, uv.yMax)),
            new UIVertex(new Vector3(x + w, y, 0), c, new Vector2(uv.xMax, uv.yMin)));

    /// <summary>The text without its rich-text tags, as it would be shown (sprites as U+FFFC).</summary>
    public static string StripTags(string text, TextSpriteSheet? sheet = null)
    {
        var g = new TextGenerator();
        var s = new TextGenerationSettings { font = new BlockFont(), fontSize = 10, richText = true, spriteSheet = sheet, rect = new Rect(0, 0, float.PositiveInfinity, float.PositiveInfinity), horizontalOverflow = HorizontalWrapMode.Overflow, verticalOverflow = VerticalWrapMode.Overflow, pixelsPerUnit = 1, lineSpacing = 1 };
        // Only Parse runs, since the element list already is the text without its tags; the font
        // is there because Parse asks for advances. Without a sheet, sprite tags are not
        // recognised and stay in the result as written.
        g.Parse(text, s, 10);
        var sb = new StringBuilder(g.elementCount);
        for (int i = 0; i < g.elementCount; i++)
        {
            var e = g.elements[i];
            if (e.kind == ElementKind.Sprite)
            {
                sb.Append('\uFFFC');
            }
            else
            {
                sb.Append(char.ConvertFromUtf32(e.codepoint));
            }
        }
        return sb.ToString();
    }

    private enum ElementKind : byte
    {
        Char,
        NewLine,
        Sprite,
    }

    /// <summary>
    /// One laid-out unit of text with all tags already applied, so later steps need no tag state.
    /// </summary>
    private struct Element
    {
        public ElementKind kind;
        public int codepoint; // the sprite index for sprites
        /// <summary>
        /// Index of its first character in the source text; links the element back to its entry in
        /// charInfos.
        /// </summary>
        public int source;
        public float size;
        public float advance;
        public float spriteHeight;
        public bool bold;
        public bool italic;
        public Color32 color;
    }

    /// <summary>
    /// A line as the element range from start up to but not including end, with the metrics the
    /// second half of BreakLines fills in.
    /// </summary>
    private struct LineSpan
    {
        public int start;
        public int end;
        public float ascent;
        public float descent;
        /// <summary>
        /// Includes line spacing, unlike ascent and descent, so it is the distance to the next
        /// line's top.
        /// </summary>
        public float height;
        public float width;
    }

    private struct SpriteQuad
    {
        public Rect position;
        public Rect uv;
        public Color32 color;
    }
}
