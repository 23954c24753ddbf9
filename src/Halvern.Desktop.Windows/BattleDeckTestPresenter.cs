using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Halvern.Offline.State;
using Halvern.UI.Lobby.Deck;
using Halvern.UI.Presenter;
using Halvern.Windows;
using Halvern.Windows.Automation;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>
/// Shows the deck page with its real presenter over a new sample player of the offline library: hero, deck, sorted
/// collection with its headers, count and average energy, pictures from the shipped archives. Edits go to the library
/// as in the game.
/// </summary>
public sealed class BattleDeckTestPresenter(SampleData data) : FakePresenter<BattleDeck>
{
    private readonly SampleData data = data;
    /// <summary>The card the sample player owns besides its deck (Alchemist Lobber).</summary>
    public const ulong SpareCard = 709;

    /// <summary>The script target of the spare card's tile: the centre of its part inside the scroll area.</summary>
    public const string SpareTarget = "deck spare card";

    private BattleDeckPresenter? deck;
    private SampleContent? content;
    private IDisposable[] targets = [];

    /// <summary>The page the real presenter shows.</summary>
    public BattleDeck? Deck => deck?.View;

    public BattleDeckPresenter? Presenter => deck;

    public override void Present(Action? onFinished = null)
    {
        content = SampleContent.Install(Engine.Hosting.EngineHost.RequireCurrent());
        if (SampleSession.Start(data) is not { } session)
        {
            throw new InvalidOperationException("the sample player could not log in");
        }
        // The sample player owns one card besides its deck, so a card can be equipped.
        if (data.Library.Player is { } player && !player.Cards.Exists(c => c.Entity == SpareCard))
        {
            data.Library.ChangePlayer(p => p.Cards.Add(new CardState { Entity = SpareCard, Amount = 1, IsNew = true }));
        }
        targets =
        [
            ScriptTargets.Register(SpareTarget, () => VisibleCentre(SpareCard)),
            ScriptTargets.Register("deck select button", () => Centre(Deck?.cardEdit?.btnSelect)),
            ScriptTargets.Register("deck floating card", () => Centre(Deck?.selectCardWidget?.instanceCard)),
            ScriptTargets.Register("deck slot 3", () => Deck?.deckCollectionWidget is { Slots.Count: > 2 } grid ? Centre(grid.Slots[2]) : null),
        ];
        if (CardRenderer.instance is null)
        {
            CardRendererTemplate.Build();
        }
        deck = new BattleDeckPresenter(session.Views, session.Lobby, session.Lobby, session.Shop, session.Prefs, null);
        deck.Present(onFinished);
        OnPresenting();
    }

    protected override void Setup()
    {
        // The harness's own copy of the page stays closed: the real presenter loads and fills its own.
    }

    protected override void OnPresenting()
    {
        base.OnPresenting();
        deck?.Run(() =>
        {
            if (deck.View is { } page)
            {
                page.OnPageFullScreen();
                page.OnEnterScreen();
            }
        });
    }

    protected override void OnDisposing()
    {
        foreach (var target in targets)
        {
            target.Dispose();
        }
        deck?.Dispose();
        content?.Dispose();
    }

    // Screen pixels, origin bottom left, as the script's points.
    private static Rect ScreenRect(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var camera = rect.gameObject.GetComponentInParent<Canvas>()?.eventCamera;
        var a = RectTransformUtility.WorldToScreenPoint(camera, corners[0]);
        var c = RectTransformUtility.WorldToScreenPoint(camera, corners[2]);
        return Rect.MinMaxRect(Math.Min(a.X, c.X), Math.Min(a.Y, c.Y), Math.Max(a.X, c.X), Math.Max(a.Y, c.Y));
    }

    private static Vector2? Centre(Component? control) =>
        control is not null && control.gameObject.activeInHierarchy ? RectTransformUtility.ScreenCenter(control.gameObject) : null;

    private Vector2? VisibleCentre(ulong cardId)
    {
        if (Deck is not { } page || page.GetWidgetById(cardId) is not { } tile || page.ScrollArea is not { } area)
        {
            return null;
        }
        var a = ScreenRect((RectTransform)tile.transform);
        var b = ScreenRect((RectTransform)area.transform);
        float xMin = Math.Max(a.xMin, b.xMin), yMin = Math.Max(a.yMin, b.yMin), xMax = Math.Min(a.xMax, b.xMax), yMax = Math.Min(a.yMax, b.yMax);
        return xMax > xMin && yMax > yMin ? new Vector2((xMin + xMax) / 2f, (yMin + yMax) / 2f) : null;
    }
}
