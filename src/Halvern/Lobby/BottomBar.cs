/*
 * Turns the pager's scroll position into the look of the lobby's page buttons. Awake collects the
 * buttons and gives each a click listener that sends the pager to that button's page. Update then
 * watches the horizontal position and passes a changed value to SetState, which works out a blend
 * per button and places the highlight. The arrays buttons, blends and animators share one index,
 * which is also the page number given to the pager. Show and Hide keep the visible flag, which
 * OnClosed checks before it turns the object off.
 */
using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.UI;

namespace Halvern.UI.Lobby;

/// <summary>
/// The lobby's bottom bar: one button per page with a highlight that follows the pager, and four badges. Its buttons
/// talk to the pager directly.
/// </summary>
public sealed class BottomBar : Behaviour, IUpdate
{
    public static readonly int buttonBlend = NameHash.Of("Blend");

    public GameObject? buttonGrp;
    public RectTransform? highlight;
    public HorizontalScrollSnap? scroll;
    public GameObject? battleDeckNotif;
    public Text? battleDeckNotifText;
    public GameObject? shopNotif;
    public Text? shopNotifText;
    public GameObject? specialOffer;
    public GameObject? freechestNotif;

    /// <summary>
    /// Null until Awake has found the button group, which makes SetState return early. An entry is
    /// null for a button without an Animator; that button is scaled instead.
    /// </summary>
    private Animator?[]? animators;
    private RectTransform[] buttons = [];
    private float[] blends = [];
    private Vector2 lastNormalizedPos;
    private Animator? animator;

    public bool visible { get; set; }

    public int NewCardsCount
    {
        set => Badge(battleDeckNotif, battleDeckNotifText, value);
    }

    public int ShopNewsCount
    {
        set => Badge(shopNotif, shopNotifText, value);
    }

    public bool AreNewSpecialOffers
    {
        set => specialOffer?.SetActive(value);
    }

    public bool FreeChestReady
    {
        set => freechestNotif?.SetActive(value);
    }

    /// <summary>The blend of button <paramref name="index"/>: 1 when its page fills the view (tests).</summary>
    public float Blend(int index) => index >= 0 && index < blends.Length ? blends[index] : 0f;

    public GameObject? GetButton(int index) => index >= 0 && index < buttons.Length ? buttons[index].gameObject : null;

    public void Show()
    {
        if (visible)
        {
            return;
        }
        // A finished Hide leaves the object inactive, so it is activated before its animator is
        // asked to play.
        gameObject.SetActive(true);
        animator?.CrossFade("open", 0f, 0);
        visible = true;
    }

    public void Hide()
    {
        if (!visible)
        {
            return;
        }
        // Cleared before OnClosed can run, because OnClosed does nothing while the bar counts as
        // visible.
        visible = false;
        if (animator is not null)
        {
            animator.CrossFade("close", 0f, 0);
        }
        else
        {
            OnClosed();
        }
    }

    public void OnClosed()
    {
        // A Show that comes while the bar is still closing sets visible again, and this check then
        // keeps the object active.
        if (!visible)
        {
            gameObject.SetActive(false);
        }
    }

    public void Update()
    {
        if (scroll?.ScrollRect is not { } view)
        {
            return;
        }
        var position = view.normalizedPosition;
        if (position.X != lastNormalizedPos.X)
        {
            SetState(position.X);
            lastNormalizedPos = position;
        }
    }

    /// <summary>Blends the buttons and slides the highlight for pager position <paramref name="percent"/> (0 first page, 1 last).</summary>
    public void SetState(float percent)
    {
        var n = buttons.Length;
        if (animators is null || n == 0)
        {
            return;
        }
        // At most two entries are written below, so the rest must go back to 0 first.
        Array.Clear(blends);
        if (n == 1)
        {
            blends[0] = 1f;
        }
        else
        {
            // The position in units of pages. With five buttons and percent 0.3, a is 1.2, b is 1
            // and c is 0.2: button 1 gets 0.8 and button 2 gets 0.2.
            var a = percent / (1f / (n - 1));
            var b = (int)MathF.Floor(a);
            var c = a - b;
            if (a < 0)
            {
                // Pulled before the first page: with a at -0.2 the first button fades to 0.8.
                blends[0] = a + 1;
            }
            else if (b >= n - 1)
            {
                // At or past the last page the last button takes the whole blend.
                blends[n - 1] = 1f;
            }
            else
            {
                blends[b] = 1 - c;
                blends[b + 1] = c;
            }
        }
        for (var i = 0; i < n; i++)
        {
            if (i < animators.Length && animators[i] is { } a)
            {
                a.SetFloat(buttonBlend, blends[i]);
            }
            else
            {
                // Full blend gives a scale of 1.15. The clamp stops a negative blend, from a pull
                // of more than one page, shrinking the button below its normal size.
                var s = 1f + (0.15f * Math.Clamp(blends[i], 0f, 1f));
                buttons[i].localScale = new Vector3(s, s, 1f);
            }
        }
        if (highlight is not null)
        {
            var first = buttons[0].localPosition.X;
            var last = buttons[n - 1].localPosition.X;
            var p = highlight.localPosition;
            // The percent is not clamped, so the highlight follows a pull past either end.
            highlight.localPosition = new Vector3(first + ((last - first) * percent), p.Y, p.Z);
        }
    }

    protected override void Awake()
    {
        visible = true;
        animator = GetComponent<Animator>();
        if (buttonGrp is null)
        {
            return;
        }
        var list = new List<RectTransform>();
        var group = buttonGrp.transform;
        for (var i = 0; i < group.childCount; i++)
        {
            if (group.GetChild(i) is RectTransform child && child.GetComponent<Button>() is { } button)
            {
                // Counts the buttons found, not the children, so other children leave no gap in
                // the page numbers. Declared inside the loop, it gives each listener its own
                // value.
                var index = list.Count;
                list.Add(child);
                button.onClick.AddListener(() => scroll?.SetPage(index));
            }
        }
        buttons = list.ToArray();
        blends = new float[buttons.Length];
        animators = buttons.Select(b => b.GetComponent<Animator>()).ToArray();
    }

    private static void Badge(GameObject? badge, Text? text, int value)
    {
        badge?.SetActive(value > 0);
        if (text is not null && value > 0)
        {
            text.text = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
