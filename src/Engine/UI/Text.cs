using System.Numerics;
using Engine.Rendering;
using Engine.Text;

namespace Engine.UI;

/// <summary>
/// Draws a string in a font at any size, with alignment, wrapping, truncation, line spacing, best fit and rich text
/// (see <see cref="TextGenerator"/>); inline &lt;sprite=N&gt; tags draw from <see cref="spriteSheet"/>. Glyphs come from
/// the font's atlas at the size they appear on screen (font size times the canvas scale factor).
/// <see cref="SetText(int)"/> and <see cref="SetText(ReadOnlySpan{char})"/> change the text without making a string.
/// </summary>
public class Text : MaskableGraphic, ILayoutElement
{
    private static TextFontSource? defaultFontValue;

    private TextGenerator generator = new();
    private TextGenerator layoutGenerator = new();
    private char[] buffer = new char[32];
    private int length;
    private string? textCache = "";
    private TextFontSource? fontValue;
    private int fontSizeValue = 14;
    private FontStyle fontStyleValue;
    private TextAnchor alignmentValue = TextAnchor.UpperLeft;
    private HorizontalWrapMode horizontalValue = HorizontalWrapMode.Wrap;
    private VerticalWrapMode verticalValue = VerticalWrapMode.Truncate;
    private float lineSpacingValue = 1f;
    private bool richTextValue = true;
    private bool bestFitValue;
    private int minSizeValue = 10;
    private int maxSizeValue = 40;
    private float fitShareValue;
    private TextSpriteSheet? sheetValue;
    private int builtGeneration = int.MinValue;
    private float builtPixelsPerUnit;
    private int builtAtlasSize;
    private bool showsNumbers;
    private int numeralsAtlasSize;

    /// <summary>
    /// The font of texts that name none: the engine's default TrueType font unless set, or a <see cref="BlockFont"/>
    /// (with a warning) when that font cannot be loaded.
    /// </summary>
    public static TextFontSource defaultFont
    {
        get => defaultFontValue ??= LoadDefault();
        set => defaultFontValue = value;
    }

    private static TextFontSource LoadDefault()
    {
        try
        {
            return FontSource.Of(Engine.Text.Font.Default);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Engine.Diagnostics.Log.Warning($"texts draw with block glyphs: the default font could not be loaded ({e.Message})");
            return new BlockFont();
        }
    }

    /// <summary>The sheet &lt;sprite=N&gt; tags draw from in texts that name none (the game's icon sheet).</summary>
    public static TextSpriteSheet? defaultSpriteSheet { get; set; }

    /// <summary>Forgets the default font and sprite sheet (tests start clean).</summary>
    public static void ResetDefaultFont()
    {
        defaultFontValue = null;
        defaultSpriteSheet = null;
    }

    /// <summary>The text shown; rich-text tags apply when <see cref="supportRichText"/> is on.</summary>
    public string text
    {
        get => textCache ??= new string(buffer, 0, length);
        set
        {
            SetText((value ?? "").AsSpan());
            // The string given is the text: reading it back must not copy it (digits set from a table, every hit).
            textCache ??= value;
        }
    }

    /// <summary>The text as characters, without making a string.</summary>
    public ReadOnlySpan<char> textSpan => buffer.AsSpan(0, length);

    /// <summary>Replaces the text; nothing changes (and nothing is rebuilt) when it is the same.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(buffer.AsSpan(0, length)))
        {
            return;
        }
        if (buffer.Length < value.Length)
        {
            buffer = new char[Math.Max(value.Length, buffer.Length * 2)];
        }
        value.CopyTo(buffer);
        length = value.Length;
        textCache = null;
        SetVerticesDirty();
        SetLayoutDirty();
    }

    /// <summary>Shows a number grouped as the game's language writes it (<see cref="DisplayNumbers"/>) without allocating.</summary>
    public void SetText(int value)
    {
        Span<char> digits = stackalloc char[32];
        DisplayNumbers.TryGrouped(value, digits, out int written);
        showsNumbers = true;
        SetText(digits[..written]);
    }

    /// <summary>The font drawn with; <see cref="defaultFont"/> unless set. A TrueType <see cref="Engine.Text.Font"/> converts on assignment.</summary>
    public TextFontSource font
    {
        get => fontValue ?? defaultFont;
        set { fontValue = value; SetAllDirty(); }
    }

    /// <summary>Size in canvas units (at least 1).</summary>
    public int fontSize
    {
        get => fontSizeValue;
        set
        {
            if (value < 1)
            {
                throw new ArgumentOutOfRangeException(nameof(value), $"font size of '{name}' must be at least 1, got {value}");
            }
            if (fontSizeValue != value)
            {
                fontSizeValue = value;
                SetVerticesDirty();
                SetLayoutDirty();
            }
        }
    }

    /// <summary>Bold and italic for the whole text (drawn synthetically).</summary>
    public FontStyle fontStyle { get => fontStyleValue; set { fontStyleValue = value; SetVerticesDirty(); SetLayoutDirty(); } }

    /// <summary>Where the lines sit in the rect.</summary>
    public TextAnchor alignment { get => alignmentValue; set { alignmentValue = value; SetVerticesDirty(); } }

    /// <summary>Wrap lines at the rect's width, or let them run past it.</summary>
    public HorizontalWrapMode horizontalOverflow { get => horizontalValue; set { horizontalValue = value; SetVerticesDirty(); SetLayoutDirty(); } }

    /// <summary>Leave out lines that do not fit the rect's height, or let them run past it.</summary>
    public VerticalWrapMode verticalOverflow { get => verticalValue; set { verticalValue = value; SetVerticesDirty(); } }

    /// <summary>Multiplies the height of every line.</summary>
    public float lineSpacing { get => lineSpacingValue; set { lineSpacingValue = value; SetVerticesDirty(); SetLayoutDirty(); } }

    /// <summary>Whether tags are read (otherwise they are shown as they are).</summary>
    public bool supportRichText { get => richTextValue; set { richTextValue = value; SetVerticesDirty(); SetLayoutDirty(); } }

    /// <summary>Picks the largest size between the minimum and maximum at which the text fits the rect.</summary>
    public bool resizeTextForBestFit { get => bestFitValue; set { bestFitValue = value; SetVerticesDirty(); SetLayoutDirty(); } }

    /// <summary>Smallest size best fit may pick.</summary>
    public int resizeTextMinSize { get => minSizeValue; set { minSizeValue = value; SetVerticesDirty(); } }

    /// <summary>Largest size best fit may pick.</summary>
    public int resizeTextMaxSize { get => maxSizeValue; set { maxSizeValue = value; SetVerticesDirty(); } }

    /// <summary>
    /// Above 0: the text shrinks from its font size down to this share of it to fit its box, then breaks between words
    /// (best fit between those sizes, following later changes of the font size). Its preferred size stays that of
    /// its font size.
    /// </summary>
    public float shrinkToFit { get => fitShareValue; set { fitShareValue = Math.Clamp(value, 0f, 1f); SetVerticesDirty(); } }

    /// <summary>The sheet &lt;sprite=N&gt; tags draw from.</summary>
    public TextSpriteSheet? spriteSheet { get => sheetValue ?? defaultSpriteSheet; set { sheetValue = value; SetAllDirty(); } }

    /// <summary>The layout of the last rebuild: lines and character positions (for carets and hit tests).</summary>
    public TextGenerator cachedTextGenerator => generator;

    /// <summary>Screen pixels per canvas unit of the canvas this text is on.</summary>
    public float pixelsPerUnit => canvas?.rootCanvas.scaleFactor is float f && f > 0 ? f : 1f;

    public override Texture? mainTexture => font.GetAtlasTexture(builtAtlasSize > 0 ? builtAtlasSize : Math.Clamp((int)MathF.Round(fontSizeValue * pixelsPerUnit), 1, 512));

    protected override Texture? secondaryTexture => spriteSheet?.texture;

    protected override int secondaryQuadCount => spriteSheet is null ? 0 : generator.spriteQuadCount;

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float minWidth => 0;
    public virtual float minHeight => 0;
    public virtual float flexibleWidth => -1;
    public virtual float flexibleHeight => -1;
    public virtual int layoutPriority => 0;

    /// <summary>Width of the widest line without wrapping.</summary>
    public virtual float preferredWidth => layoutGenerator.GetPreferredWidth(textSpan, LayoutSettings(new Engine.Mathematics.Rect(0, 0, float.PositiveInfinity, float.PositiveInfinity)));

    /// <summary>Height of the text wrapped at the rect's current width.</summary>
    public virtual float preferredHeight
    {
        get
        {
            float width = transform is Engine.Core.RectTransform rt ? rt.rect.width : float.PositiveInfinity;
            return layoutGenerator.GetPreferredHeight(textSpan, LayoutSettings(new Engine.Mathematics.Rect(0, 0, width, float.PositiveInfinity)), width);
        }
    }

    /// <summary>The size the text wants when it may be at most <paramref name="maxWidth"/> wide: its unwrapped width, capped, and the height wrapped at that width.</summary>
    public Vector2 GetPreferredSize(float maxWidth)
    {
        float w = MathF.Min(preferredWidth, maxWidth);
        float h = layoutGenerator.GetPreferredHeight(textSpan, LayoutSettings(new Engine.Mathematics.Rect(0, 0, w, float.PositiveInfinity)), w);
        return new Vector2(w, h);
    }

    protected override void OnCloned(Engine.Core.Component source)
    {
        base.OnCloned(source);
        generator = new TextGenerator();
        layoutGenerator = new TextGenerator();
        builtGeneration = int.MinValue;
        builtAtlasSize = 0;
        numeralsAtlasSize = 0;
    }

    internal override bool LooksOutside => true;

    internal override void BeforeDraw()
    {
        if (IsVerticesDirty)
        {
            return;
        }
        if (pixelsPerUnit != builtPixelsPerUnit || font.GetAtlasGeneration(builtAtlasSize) != builtGeneration)
        {
            SetVerticesDirty();
        }
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var settings = Settings(rectTransform.rect);
        generator.Populate(textSpan, settings, vh);
        builtPixelsPerUnit = settings.pixelsPerUnit;
        builtAtlasSize = generator.atlasPixelSize;
        builtGeneration = font.GetAtlasGeneration(builtAtlasSize);
        // Should packing them grow the atlas, the generation read above makes the text lay out again before it draws.
        if (showsNumbers && numeralsAtlasSize != builtAtlasSize && builtAtlasSize > 0)
        {
            RequestNumerals();
        }
    }

    // A text that shows numbers gets every digit and sign packed at its size the first time it is laid out there, so a
    // count or a score ticking to a digit it has not shown yet never rasterizes on that frame.
    private void RequestNumerals()
    {
        numeralsAtlasSize = builtAtlasSize;
        for (int c = '0'; c <= '9'; c++)
        {
            font.TryGetGlyph(c, builtAtlasSize, out _);
        }
        var format = DisplayNumbers.Format;
        foreach (var c in format.NegativeSign)
        {
            font.TryGetGlyph(c, builtAtlasSize, out _);
        }
        foreach (var c in format.NumberGroupSeparator)
        {
            font.TryGetGlyph(c, builtAtlasSize, out _);
        }
    }

    /// <summary>The settings this text lays out with, in <paramref name="rect"/>.</summary>
    public TextGenerationSettings Settings(Engine.Mathematics.Rect rect)
    {
        var settings = LayoutSettings(rect);
        if (fitShareValue > 0 && !bestFitValue)
        {
            settings.resizeTextForBestFit = true;
            settings.resizeTextMaxSize = fontSizeValue;
            settings.resizeTextMinSize = Math.Max(1, (int)MathF.Round(fontSizeValue * fitShareValue));
        }
        return settings;
    }

    // What layouts ask of the text: its size at its font size, whatever it shrinks to once placed.
    private TextGenerationSettings LayoutSettings(Engine.Mathematics.Rect rect) => new()
    {
        font = font,
        fontSize = fontSizeValue,
        fontStyle = fontStyleValue,
        color = color,
        alignment = alignmentValue,
        horizontalOverflow = horizontalValue,
        verticalOverflow = verticalValue,
        lineSpacing = lineSpacingValue,
        richText = richTextValue,
        resizeTextForBestFit = bestFitValue,
        resizeTextMinSize = minSizeValue,
        resizeTextMaxSize = maxSizeValue,
        rect = rect,
        pixelsPerUnit = pixelsPerUnit,
        spriteSheet = spriteSheet,
    };
}
