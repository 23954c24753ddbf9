/*
 * Edits a string held in a StringBuilder, with a caret and an anchor marking the selection.
 * Selection or a press leads to ActivateInputField; from then on OnUpdateSelected turns keys into
 * Insert, Delete and Move calls until DeactivateInputField ends the edit. Edits from the keyboard
 * finish in Changed and assignments in SetText, and both refresh the label before calling
 * listeners. LateUpdate refreshes the label again and places the caret or selection image from the
 * text component's generated characters.
 */
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.EventSystems;
using Engine.Hosting;
using Engine.Inputs;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// An editable text. Pressing it selects and activates it (the caret goes to the pressed character); while active it
/// takes the characters typed on the keyboard, Backspace, Delete, the arrows (with Shift to select), Home, End,
/// Ctrl+A, and Return (ends the edit of a single-line field, a new line otherwise). Escape ends the edit too.
/// Leaving it (another selection, <see cref="DeactivateInputField"/>) calls <see cref="onEndEdit"/>.
/// </summary>
public class InputField : Selectable, IUpdateSelectedHandler, IPointerClickHandler, ISubmitHandler, ILateUpdate
{
    public enum LineType { SingleLine, MultiLineNewline }

    private StringBuilder value = new();
    /// <summary>
    /// Null means stale. Code that changes the builder must clear or replace this, or the text
    /// property returns the old string.
    /// </summary>
    private string? valueCache = "";
    /// <summary>
    /// An index between characters, from 0 to the length; it equals the anchor when nothing is
    /// selected.
    /// </summary>
    private int caret;
    private int anchor;
    /// <summary>
    /// Created together with the selection image on the first ShowCaret call that has a text
    /// component.
    /// </summary>
    private Image? caretImage;
    private Image? selectionImage;
    private float blinkStart;

    /// <summary>Called with the new text after each edit.</summary>
    public UIEvent<string> onValueChanged { get; private set; } = new();

    /// <summary>Called with the text when the field gives the keyboard back.</summary>
    public UIEvent<string> onEndEdit { get; private set; } = new();

    /// <summary>The text component that shows the value; rich text is turned off on it.</summary>
    public Text? textComponent { get; set; }

    /// <summary>Shown while the value is empty.</summary>
    public Graphic? placeholder { get; set; }

    /// <summary>0 for no limit.</summary>
    public int characterLimit { get; set; }

    public LineType lineType { get; set; } = LineType.SingleLine;

    /// <summary>Shows the value without letting it be edited.</summary>
    public bool readOnly { get; set; }

    public bool multiLine => lineType != LineType.SingleLine;

    public Color caretColor { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);

    public Color selectionColor { get; set; } = new(0.66f, 0.8f, 1f, 0.75f);

    public float caretWidth { get; set; } = 2f;

    /// <summary>Whether the field takes the keyboard.</summary>
    public bool isFocused { get; private set; }

    /// <summary>The value; setting it calls <see cref="onValueChanged"/> when it changed (cut to the character limit).</summary>
    public string text
    {
        // In the getter, value is the StringBuilder field; in the setter below it is the assigned
        // string.
        get => valueCache ??= value.ToString();
        set => SetText(value ?? "", true);
    }

    /// <summary>Sets the value without calling the listeners.</summary>
    public void SetTextWithoutNotify(string v) => SetText(v ?? "", false);

    /// <summary>Where typing goes, 0 to the text's length; setting it clears the selection.</summary>
    public int caretPosition
    {
        get => caret;
        set
        {
            // Here value is the assigned index, so the builder needs the this prefix. With 3
            // characters, 10 becomes 3 and -1 becomes 0.
            caret = anchor = Math.Clamp(value, 0, this.value.Length);
            RestartBlink();
        }
    }

    /// <summary>The end of the selection that stays put.</summary>
    public int selectionAnchorPosition
    {
        get => anchor;
        set => anchor = Math.Clamp(value, 0, this.value.Length);
    }

    /// <summary>The end of the selection that moves with the caret.</summary>
    public int selectionFocusPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, this.value.Length);
    }

    /// <summary>Takes the keyboard: selects the field, puts the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable() || !isActiveAndEnabled)
        {
            return;
        }
        // OnSelect calls this method too, so alreadySelecting keeps it from starting a second
        // selection change inside the first.
        if (EventSystem.current is { } es && es.currentSelectedGameObject != gameObject && !es.alreadySelecting)
        {
            es.SetSelectedGameObject(gameObject);
        }
        // A field that already has focus keeps its caret and selection. The check comes after the
        // selection above because a nested OnSelect may have focused it.
        if (!isFocused)
        {
            isFocused = true;
            caret = anchor = value.Length;
            RestartBlink();
        }
    }

    /// <summary>Gives the keyboard back and reports the edit's end.</summary>
    public void DeactivateInputField()
    {
        if (!isFocused)
        {
            return;
        }
        // Cleared before the listeners run, so a nested call, for instance from OnDeselect,
        // returns early and onEndEdit is not reported twice. ShowCaret also reads this flag to
        // hide the selection image.
        isFocused = false;
        anchor = caret;
        ShowCaret(false);
        onEndEdit.Invoke(text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable())
        {
            return;
        }
        // Must come before the hit test: activation puts the caret at the end, and the pressed
        // character then overrides that. If the point cannot be converted, the caret stays where
        // activation left it.
        ActivateInputField();
        if (textComponent is { } t && RectTransformUtility.ScreenPointToLocalPointInRectangle(t.rectTransform, eventData.position, eventData.pressEventCamera, out var local))
        {
            caret = anchor = CharacterIndexAt(t, local);
            RestartBlink();
        }
    }

    public void OnPointerClick(PointerEventData eventData) { }

    public void OnSubmit(BaseEventData eventData)
    {
        if (!isFocused)
        {
            ActivateInputField();
        }
    }

    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (!isFocused)
        {
            return;
        }
        var input = EngineHost.RequireCurrent().Input;
        bool shift = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
        bool ctrl = input.GetKey(KeyCode.LeftControl) || input.GetKey(KeyCode.RightControl);
        // The typed text carries '\b' for Backspace (repeating while held) and '\n' for Return, as the desktop
        // reports them; a key press without its character (scripted keys) counts once.
        bool typedBackspace = false, typedReturn = false;
        // Ctrl+A skips the typed characters of this frame, so the shortcut cannot also insert a
        // letter over the selection.
        if (ctrl && input.GetKeyDown(KeyCode.A))
        {
            anchor = 0;
            caret = value.Length;
        }
        else
        {
            foreach (char c in input.inputString)
            {
                if (c == '\b')
                {
                    typedBackspace = true;
                    Delete(-1);
                }
                else if (c is '\n' or '\r')
                {
                    typedReturn = true;
                    // False means the edit has ended, so the remaining characters and keys of this
                    // frame are dropped.
                    if (!Return())
                    {
                        eventData.Use();
                        return;
                    }
                }
                else if (c >= ' ' && c != '\u007f')
                {
                    Insert(c);
                }
            }
        }
        if (!typedBackspace && input.GetKeyDown(KeyCode.Backspace))
        {
            Delete(-1);
        }
        if (input.GetKeyDown(KeyCode.Delete))
        {
            Delete(1);
        }
        if (input.GetKeyDown(KeyCode.LeftArrow))
        {
            // Move clamps its target, so an arrow at either end of the text needs no check here.
            Move(caret - 1, shift);
        }
        if (input.GetKeyDown(KeyCode.RightArrow))
        {
            Move(caret + 1, shift);
        }
        if (input.GetKeyDown(KeyCode.Home))
        {
            Move(0, shift);
        }
        if (input.GetKeyDown(KeyCode.End))
        {
            Move(value.Length, shift);
        }
        // Runs only when the typed text held no return character, otherwise one key press would
        // count twice.
        if (!typedReturn && input.GetKeyDown(KeyCode.Return) && !Return())
        {
            eventData.Use();
            return;
        }
        if (input.GetKeyDown(KeyCode.Escape))
        {
            DeactivateInputField();
        }
        eventData.Use();
    }

    /// <summary>Return: a new line in a multi-line field; the end of the edit otherwise (false: stop reading keys).</summary>
    private bool Return()
    {
        if (multiLine)
        {
            // Insert ignores this on a read-only field or at the character limit, yet the method
            // still returns true and the edit goes on.
            Insert('\n');
            return true;
        }
        DeactivateInputField();
        return false;
    }

    public void LateUpdate()
    {
        // Runs even without focus, so a text component or placeholder assigned later picks up the
        // value.
        UpdateLabel();
        if (!isFocused)
        {
            return;
        }
        float t = EngineHost.RequireCurrent().Time.unscaledTime - blinkStart;
        // Half-second phases, even ones visible: 0.3 s gives 0 (shown), 0.7 s gives 1 (hidden),
        // 1.2 s gives 2 (shown). With a selection, ShowCaret hides the caret whatever is passed.
        ShowCaret((int)(t / 0.5f) % 2 == 0 || caret != anchor);
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        // The clone needs its own builder and event objects, or typing and adding listeners would
        // reach the source field as well.
        value = new StringBuilder(value.ToString());
        onValueChanged = onValueChanged.Copy();
        onEndEdit = onEndEdit.Copy();
        isFocused = false;
    }

    private void SetText(string v, bool notify)
    {
        // Cut before comparing: with a limit of 5, assigning "abcdefg" to a field holding "abcde"
        // changes nothing and calls no listener.
        if (characterLimit > 0 && v.Length > characterLimit)
        {
            v = v[..characterLimit];
        }
        if (v == text)
        {
            return;
        }
        value.Clear().Append(v);
        valueCache = v;
        // The caret is only pulled back into range, not moved to the end: filling an empty field
        // leaves it at 0.
        caret = Math.Min(caret, value.Length);
        anchor = Math.Min(anchor, value.Length);
        UpdateLabel();
        if (notify)
        {
            onValueChanged.Invoke(text);
        }
    }

    private void Insert(char c)
    {
        if (readOnly)
        {
            return;
        }
        // Done before the limit check so that typing over a selection works in a full field: with
        // a limit of 5, selecting "bc" in "abcde" and typing x gives "axde".
        DeleteSelection();
        if (characterLimit > 0 && value.Length >= characterLimit)
        {
            return;
        }
        value.Insert(caret, c);
        caret = anchor = caret + 1;
        Changed();
    }

    private void Delete(int direction)
    {
        if (readOnly)
        {
            return;
        }
        // A selection is removed whole, whichever direction was asked for.
        if (caret != anchor)
        {
            DeleteSelection();
            Changed();
            return;
        }
        // In "abc" with the caret at 1, -1 removes a and leaves the caret at 0, while 1 removes b
        // and leaves it at 1. At the ends there is nothing to remove and no listener is called.
        int at = direction < 0 ? caret - 1 : caret;
        if (at < 0 || at >= value.Length)
        {
            return;
        }
        value.Remove(at, 1);
        caret = anchor = at;
        Changed();
    }

    /// <summary>
    /// Leaves the label and listeners to the caller, so replacing a selection by typing reports one
    /// change instead of two.
    /// </summary>
    private void DeleteSelection()
    {
        if (caret == anchor)
        {
            return;
        }
        // The caret may stand before or after the anchor. In "abcde", caret 4 and anchor 1 remove
        // three characters, leaving "ae" with the caret at 1.
        int start = Math.Min(caret, anchor), end = Math.Max(caret, anchor);
        value.Remove(start, end - start);
        caret = anchor = start;
        valueCache = null;
    }

    private void Move(int to, bool select)
    {
        caret = Math.Clamp(to, 0, value.Length);
        // Keeping the anchor in place is what extends the selection while Shift is held.
        if (!select)
        {
            anchor = caret;
        }
        RestartBlink();
    }

    private void Changed()
    {
        // The cache goes first because the label and the listeners read the text property;
        // listeners come last, so they see the finished state.
        valueCache = null;
        RestartBlink();
        UpdateLabel();
        onValueChanged.Invoke(text);
    }

    /// <summary>
    /// Makes the caret visible right after a change by starting a new even phase. Without a running
    /// host it falls back to 0, so the caret can be set at any time.
    /// </summary>
    private void RestartBlink() => blinkStart = EngineHost.Current?.Time.unscaledTime ?? 0f;

    private void UpdateLabel()
    {
        if (textComponent is { } t)
        {
            if (t.supportRichText)
            {
                // With markup off, typed tags show as plain characters and the generator's
                // character indices can serve as positions in the value.
                t.supportRichText = false;
            }
            if (lineType == LineType.SingleLine && t.horizontalOverflow != HorizontalWrapMode.Overflow)
            {
                t.horizontalOverflow = HorizontalWrapMode.Overflow;
            }
            t.text = text;
        }
        if (placeholder is { } p)
        {
            bool show = value.Length == 0;
            if (p.enabled != show)
            {
                p.enabled = show;
            }
        }
    }

    private static int CharacterIndexAt(Text t, Vector2 local)
    {
        var gen = t.cachedTextGenerator;
        var chars = gen.characters;
        var lines = gen.lines;
        if (chars.Length == 0 || lines.Length == 0)
        {
            return 0;
        }
        int line = 0;
        for (int l = 0; l < lines.Length; l++)
        {
            if (local.Y <= lines[l].topY)
            {
                line = l;
            }
        }
        int best = lines[line].endCharIdx;
        for (int i = lines[line].startCharIdx; i < lines[line].endCharIdx && i < chars.Length; i++)
        {
            var c = chars[i];
            // The middle of a character decides the side: for one at X 10 and 8 wide, 13 puts the
            // caret before it and 15 moves on to the next.
            if (local.X < c.cursorPos.X + (c.charWidth * 0.5f))
            {
                return i;
            }
        }
        // Past the end of a line that closes with a newline, step back over it, or the caret would
        // land at the start of the next line. In "ab\ncd", an end of 3 becomes 2.
        if (line < lines.Length - 1 && best > 0 && best <= chars.Length && t.text.Length >= best && t.text[best - 1] == '\n')
        {
            best--;
        }
        return best;
    }

    private void ShowCaret(bool show)
    {
        if (textComponent is not { } t)
        {
            return;
        }
        if (caretImage is null)
        {
            caretImage = MakeOverlay("Caret", t);
            selectionImage = MakeOverlay("Selection", t);
        }
        var gen = t.cachedTextGenerator;
        Vector2 CaretAt(int index)
        {
            var chars = gen.characters;
            // Without generated characters there is no cursor position to read, so the caret goes
            // one font size below the top-left corner of the text's rect.
            if (chars.Length == 0 || gen.lineCount == 0)
            {
                var r = t.rectTransform.rect;
                return new Vector2(r.xMin, r.yMax - t.fontSize);
            }
            if (index < chars.Length && chars[index].visible)
            {
                return chars[index].cursorPos;
            }
            // At the end of the text no character starts at the index, so the right edge of the
            // one before is used: index 5 of 5 reads character 4.
            var last = chars[Math.Min(index, chars.Length) - 1];
            return last.cursorPos + new Vector2(last.charWidth, 0);
        }
        var at = CaretAt(caret);
        float h = t.fontSize;
        float descent = t.font.GetDescent(h);
        Place(caretImage, new Rect(at.X, at.Y + descent, caretWidth, h), caretColor, show && caret == anchor);
        var a = CaretAt(anchor);
        // Ordered because a selection made leftwards has its caret left of the anchor, which would
        // give a negative width.
        float x0 = MathF.Min(a.X, at.X), x1 = MathF.Max(a.X, at.X);
        Place(selectionImage!, new Rect(x0, at.Y + descent, x1 - x0, h), selectionColor, isFocused && caret != anchor && a.Y == at.Y);
    }

    private static Image MakeOverlay(string name, Text t)
    {
        var go = new GameObject(name, rectTransform: true);
        go.transform.SetParent(t.transform, false);
        var img = go.AddComponent<Image>();
        // Keeps the overlay from taking pointer hits meant for the field underneath.
        img.raycastTarget = false;
        var rt = (RectTransform)go.transform;
        // Anchoring at the text's pivot makes anchoredPosition share the origin of the text's
        // local space, so cursor positions can be used directly; the zero pivot makes them the
        // image's lower-left corner.
        rt.anchorMin = rt.anchorMax = t.rectTransform.pivot;
        rt.pivot = Vector2.Zero;
        return img;
    }

    private static void Place(Image img, Rect r, Color c, bool visible)
    {
        if (img.enabled != visible)
        {
            img.enabled = visible;
        }
        // A hidden image keeps its old position, size and colour; they are set again when it is
        // shown.
        if (!visible)
        {
            return;
        }
        var rt = img.rectTransform;
        var pos = new Vector2(r.x, r.y);
        if (rt.anchoredPosition != pos)
        {
            rt.anchoredPosition = pos;
        }
        var size = new Vector2(MathF.Max(0, r.width), r.height);
        if (rt.sizeDelta != size)
        {
            rt.sizeDelta = size;
        }
        img.color = c;
    }
}
