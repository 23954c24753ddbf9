/*
 * Ties the lobby's background to the pager and to a fading darkness factor. Each Update moves the
 * lobby camera to the pager's scroll position, recomputes the tint when that position changed, and
 * advances a fade that DarkenBackground or BrightenBackground started; both results are multiplied
 * into the colour of arenaImage. The camera is handed in from outside and may be absent or already
 * destroyed, so its use is guarded. scrollpages has to be set before Awake for page selections to
 * reach onPageSelected.
 */
using Engine.Mathematics;
using Engine.UI;
using Halvern.UI.Lobby.Main;
using System.Numerics;
using Kestrune.UI;
using Kestrune.UI.View;

namespace Halvern.UI.Lobby;

/// <summary>
/// The lobby: five pages in a pager over a live background that the scroll position tints and a match request
/// darkens, with the top and bottom bars above them. Passive: its presenter fills it and listens to its events.
/// </summary>
public class LobbyWindow : View
{
    public event Action? onQuit;
    public event Action<HorizontalScrollSnap.IPage>? onPageSelected;

    public ScrollRect? scroll;
    public RawImage? arenaImage;
    public HorizontalScrollSnap? scrollpages;
    public Color backgroundColor = new(0.4f, 0.4f, 0.4f, 1f);

    private LobbyCamera? _lobbyCamera;
    private bool lerpColor;
    private Color targetColor = Color.white;
    private Color multiplyColor = Color.white;
    /// <summary>
    /// NaN differs from every number, so the first Update sees a changed position and applies the
    /// tint wherever the pager starts.
    /// </summary>
    private Vector2 lastNormalizedPos = new(float.NaN, float.NaN);
    /// <summary>
    /// Written by Hide and read by Show; false until a Hide has found the camera rendering, so an
    /// earlier Show leaves the camera as it is.
    /// </summary>
    private bool wasBGRenderingEnabledOnHiding;

    public LobbyCamera? LobbyCamera
    {
        get => _lobbyCamera;
        set
        {
            _lobbyCamera = value;
            if (arenaImage is not null)
            {
                arenaImage.texture = value?.Texture;
                arenaImage.enabled = value is not null;
            }
        }
    }

    public HorizontalScrollSnap.IPage[]? Pages
    {
        set
        {
            if (scrollpages is not null)
            {
                scrollpages.Pages = value;
            }
        }
    }

    /// <summary>The current darkening factor (tests, screenshots).</summary>
    public Color MultiplyColor => multiplyColor;

    public void SetPage(int index) => scrollpages?.SetPage(index);

    public void SetScrollingEnable(bool enabled)
    {
        if (scroll is not null)
        {
            scroll.enabled = enabled;
        }
        if (scrollpages is not null)
        {
            scrollpages.enabled = enabled;
        }
    }

    public void SetBackgroundRendering(bool enabled)
    {
        // The reference can outlive the engine object behind it, so a null test alone would not
        // do.
        if (_lobbyCamera is not null && IsAlive(_lobbyCamera))
        {
            _lobbyCamera.Camera.enabled = enabled;
        }
    }

    public void DarkenBackground()
    {
        // Only the target changes here; Update does the fading, so a call in mid-fade turns
        // smoothly from the colour reached so far.
        targetColor = backgroundColor;
        lerpColor = true;
    }

    public void BrightenBackground()
    {
        targetColor = Color.white;
        lerpColor = true;
    }

    public void EnableBattleButton(bool enabled)
    {
        if (scrollpages?.GetPage(typeof(BattleView)) is BattleView battle)
        {
            battle.EnableBattleButton(enabled);
        }
    }

    public override string GetScreenName() =>
        scrollpages?.SelectedPage is { } page ? page.GetTransform().gameObject.name : gameObject.name;

    /// <summary>The tint for scroll position <paramref name="x"/>: none on the battle page, full one page away.</summary>
    public static Color TintFor(float x, Color background, Color multiply)
    {
        // With five pages one page is 0.25 of the scroll range, hence the factor 4: x = 0.5 gives
        // 0, 0.375 gives 0.5, and 0.25 or anything further out gives 1.
        var t = Math.Clamp(MathF.Abs(0.5f - x) * 4f, 0f, 1f);
        var c = Color.Lerp(Color.white, background, t);
        return new Color(c.r * multiply.r, c.g * multiply.g, c.b * multiply.b, c.a * multiply.a);
    }

    public override void Update()
    {
        base.Update();
        if (scrollpages?.ScrollRect is { } pager && _lobbyCamera is not null && IsAlive(_lobbyCamera))
        {
            _lobbyCamera.SetHorizontalPosition(pager.horizontalNormalizedPosition);
        }
        if (scroll is not null)
        {
            var position = scroll.normalizedPosition;
            // The tint depends on X alone, so vertical changes are ignored.
            if (position.X != lastNormalizedPos.X)
            {
                ApplyTint(position.X);
                lastNormalizedPos = position;
            }
        }
        if (lerpColor)
        {
            // Each frame covers a tenth of the remaining gap: from 1 towards 0.4 the red goes
            // 0.94, 0.886 and so on. That alone would only creep closer, so a gap under 0.01 snaps
            // to the target and ends the fade.
            multiplyColor = Color.Lerp(multiplyColor, targetColor, 0.1f);
            if (MathF.Abs(multiplyColor.r - targetColor.r) < 0.01f)
            {
                multiplyColor = targetColor;
                lerpColor = false;
            }
            // Before a scroll position is known, 0.5 stands for the centred battle page, which has
            // no tint of its own.
            ApplyTint(float.IsNaN(lastNormalizedPos.X) ? 0.5f : lastNormalizedPos.X);
        }
    }

    public override void Hide()
    {
        base.Hide();
        if (_lobbyCamera is not null && IsAlive(_lobbyCamera))
        {
            // The state is saved before the camera is switched off, so Show does not start a
            // camera that SetBackgroundRendering had stopped.
            wasBGRenderingEnabledOnHiding = _lobbyCamera.Camera.enabled;
            _lobbyCamera.Camera.enabled = false;
        }
    }

    public override void Show()
    {
        base.Show();
        if (wasBGRenderingEnabledOnHiding && _lobbyCamera is not null && IsAlive(_lobbyCamera))
        {
            _lobbyCamera.Camera.enabled = true;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (arenaImage is not null && _lobbyCamera is null)
        {
            // Without the background scene there is no picture to show.
            arenaImage.enabled = false;
        }
        if (scrollpages is not null)
        {
            scrollpages.onPageSelected += page => onPageSelected?.Invoke(page);
        }
    }

    protected override BaseViewState GetOpenedState() => new LobbyOpenedState();

    private void ApplyTint(float x)
    {
        if (arenaImage is not null)
        {
            arenaImage.color = TintFor(x, backgroundColor, multiplyColor);
        }
    }

    /// <summary>The back key: to the battle page, and from there out of the game.</summary>
    private void OnBack()
    {
        // A missing pager or an unselected page also counts as not being on the battle page, so
        // neither leads to onQuit.
        if (scrollpages?.CurrentPage is not BattleView)
        {
            scrollpages?.SetPage(typeof(BattleView));
            return;
        }
        onQuit?.Invoke();
    }

    private sealed class LobbyOpenedState : OpenedState<LobbyWindow>
    {
        public override void back() => Context.OnBack();
    }
}
