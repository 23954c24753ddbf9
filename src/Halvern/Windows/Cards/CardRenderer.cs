using Engine.Core;
using Engine.Diagnostics;
using Engine.Platform;
using Engine.Rendering;
using Halvern.Content;
using Halvern.Meta;
using Halvern.StaticData.Data;
using Kestrune.Localisation;
using Registry = Halvern.StaticData.StaticData;

namespace Halvern.Windows;

/// <summary>
/// Draws card faces once into textures and hands them out as sprites: a hidden card view in front of an off-screen
/// camera is photographed into a render target, copied into a slot of its own texture and uploaded once a frame.
/// Plain images are cached by card id, the player's images (with level and energy) by id with the state they show.
/// One instance lives for the process; a login empties the caches (<see cref="Clear"/>).
/// </summary>
public sealed partial class CardRenderer : Behaviour, ILateUpdate
{
    /// <summary>The template builder name of the renderer object.</summary>
    public const string TemplateBuilder = "cardRenderer";

    public const int CARD_WIDTH = 300;
    public const int CARD_HEIGHT = 480;

    private static readonly Dictionary<ulong, PlainCard> cards = new();
    private static readonly Dictionary<ulong, CardRenderState> player_cards = new();
    private static RenderTexture? renderTexture;
    private static RenderAtlas? _atlasManager;

    public Camera? _camera;
    public CardViewRenderer? cardView;
    private bool subscribed;
    private bool mapRequested;

    /// <summary>The renderer alive, or null before the intro loaded it.</summary>
    public static CardRenderer? instance { get; private set; }

    /// <summary>How many images both caches hold.</summary>
    public static int CachedCount => cards.Count + player_cards.Count;

    /// <summary>A player's card image: the state and level it shows and its slot.</summary>
    public sealed record CardRenderState(CardView.CardState state, Sprite? sprite, int cardLevel, int atlasPosition);

    // A plain image and its slot, kept so the image can be drawn again in place.
    private readonly record struct PlainCard(Sprite? sprite, int atlasPosition);

    /// <summary>The slot store, made at the device's card size on first use.</summary>
    public static RenderAtlas atlasManager
    {
        get
        {
            if (_atlasManager is null)
            {
                GetDeviceCardSize(out int w, out int h);
                _atlasManager = new RenderAtlas(w, h, w, h);
            }
            return _atlasManager;
        }
    }

    /// <summary>The card's size in pixels on this screen: 300 by 480 scaled by the screen height over 2048, at most 1.</summary>
    public static void GetDeviceCardSize(out int width, out int height) => GetDeviceCardSize(Screen.height, out width, out height);

    public static void GetDeviceCardSize(int screenHeight, out int width, out int height)
    {
        float s = Math.Min(1f, screenHeight / 2048f);
        width = (int)Math.Ceiling(CARD_WIDTH * (double)s);
        height = (int)Math.Ceiling(CARD_HEIGHT * (double)s);
    }

    /// <summary>The render target, cleared to transparent black; made at the device card size on first use.</summary>
    public static RenderTexture GetTexture()
    {
        if (renderTexture is null || renderTexture.IsReleased)
        {
            GetDeviceCardSize(out int w, out int h);
            renderTexture = new RenderTexture(w, h, 24, RenderTextureFormat.ARGB32, "RenderCard");
        }
        renderTexture.Fill(default);
        return renderTexture;
    }

    /// <summary>The plain image of a card (no level, no energy), drawn once; an unknown card is cached as no image.</summary>
    public static Sprite? GetCard(ulong id)
    {
        if (cards.TryGetValue(id, out var known))
        {
            return known.sprite;
        }
        var sprite = RenderCard(id, false, false, CardView.CardState.Possesed, 0, -1);
        cards[id] = new PlainCard(sprite, sprite is null ? -1 : atlasManager.LastWrittenPostion);
        return sprite;
    }

    /// <summary>The player's image of a card with level and energy; drawn again, into the same slot, when its state or level changed.</summary>
    public static Sprite? GetPlayerCard(MetaCardsData.Card cardData, CardView.CardState state)
    {
        ArgumentNullException.ThrowIfNull(cardData);
        player_cards.TryGetValue(cardData.staticId, out var entry);
        if (entry is null || entry.state != state || entry.cardLevel != cardData.level)
        {
            var sprite = RenderCard(cardData.staticId, true, true, state, cardData.level, entry?.atlasPosition ?? -1);
            entry = new CardRenderState(state, sprite, cardData.level, sprite is null ? entry?.atlasPosition ?? -1 : atlasManager.LastWrittenPostion);
            player_cards[cardData.staticId] = entry;
        }
        if (entry.sprite is null)
        {
            Log.Error("Returning null sprite for card " + cardData.staticId);
        }
        return entry.sprite;
    }

    /// <summary>Draws one card into a slot (the next free one for a negative position); null for an unknown card or without a renderer.</summary>
    public static Sprite? RenderCard(ulong cardId, bool showLevel, bool showEnergy, CardView.CardState state, int level, int position)
    {
        var live = instance;
        if (live?._camera is null || live.cardView is null)
        {
            Log.Error("No card renderer to draw card " + cardId);
            return null;
        }
        var target = GetTexture();
        live._camera.targetTexture = target;
        if (Registry.GetEntity(cardId) is null)
        {
            Log.Error("No card found for id: " + cardId);
            return null;
        }
        live.EnsureCardMap();
        live.cardView.SetCard(cardId, showLevel, showEnergy, level, state);
        // The face changed just now: its layout and meshes must be current before the photograph.
        Engine.UI.Canvas.ForceUpdateCanvases();
        live._camera.Render();
        return CopyTextureToAtlas(target, position);
    }

    /// <summary>Writes the render target into a slot; a size mismatch clears the store and makes the target again at the current size, once.</summary>
    public static Sprite CopyTextureToAtlas(RenderTexture texture, int position)
    {
        try
        {
            return atlasManager.WriteTextureToAtlas(texture, position);
        }
        catch (RenderAtlas.AtlasMismatchException e)
        {
            Log.Error(e.Message);
            Clear();
            // The target still has the old size: drawing again at the current size keeps a second mismatch from happening.
            var live = instance;
            renderTexture?.Release();
            renderTexture = null;
            var fresh = GetTexture();
            if (live?._camera is not null && live.cardView is not null)
            {
                live._camera.targetTexture = fresh;
                live._camera.Render();
            }
            return atlasManager.WriteTextureToAtlas(fresh, position);
        }
    }

    /// <summary>Draws every cached player card again in its slot (after a language change, so level texts follow).</summary>
    public static void RefreshAllPlayerCards()
    {
        foreach (var (id, entry) in player_cards.ToArray())
        {
            RenderCard(id, true, true, entry.state, entry.cardLevel, entry.atlasPosition);
        }
    }

    /// <summary>
    /// Draws every cached image again in its slot, the plain ones too: the sprites already handed out show the new
    /// face, since they point at the slot, not at a copy.
    /// </summary>
    public static void RefreshAllCards()
    {
        foreach (var (id, entry) in cards.ToArray())
        {
            if (entry.sprite is not null)
            {
                RenderCard(id, false, false, CardView.CardState.Possesed, 0, entry.atlasPosition);
            }
        }
        RefreshAllPlayerCards();
    }

    /// <summary>Draws the plain image of every card but the legendary ones.</summary>
    public static void RenderAllCards()
    {
        foreach (var id in Registry.Cards)
        {
            if (Registry.GetEntityComponent<GCard>(id) is { rarity: <= 3 })
            {
                GetCard(id);
            }
        }
    }

    /// <summary>Releases every card texture and empties both caches; the next image starts a new store at the current card size.</summary>
    public static void Clear()
    {
        _atlasManager?.Clear();
        _atlasManager = null;
        // The render target goes too: kept at an earlier screen's size it would not fit the new store's slots.
        renderTexture?.Release();
        renderTexture = null;
        cards.Clear();
        player_cards.Clear();
    }

    public void LateUpdate()
    {
        if (instance == this && _atlasManager is { ShouldApply: true } store)
        {
            store.Apply();
        }
    }

    protected override void Awake()
    {
        if (instance is not null && instance != this && IsAlive(instance))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        Localisation.OnLanguageChange += RefreshAllPlayerCards;
        subscribed = true;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            Localisation.OnLanguageChange -= RefreshAllPlayerCards;
            subscribed = false;
        }
        if (instance == this)
        {
            // A later renderer (the next run of the game in this process) starts from empty caches.
            instance = null;
        }
    }

    // The card map comes from its own archive; until it arrives faces show their rarity colours without pictures.
    private void EnsureCardMap()
    {
        if (cardView is null || cardView.cardMap is not null || mapRequested || ContentInstancier.loader is null)
        {
            return;
        }
        mapRequested = true;
        ContentInstancier.GetAssetMap("cards", map =>
        {
            if (map is not CardMap cardMap)
            {
                MissingPicture.Warn("map 'cards' of the card faces");
                return;
            }
            if (cardView is not null)
            {
                cardView.cardMap = cardMap;
                // Faces drawn while the map was on its way show placeholders: every one is drawn again in its place.
                RefreshAllCards();
            }
        });
    }

    private static bool IsAlive(CardRenderer renderer) => EngineObject.IsAlive(renderer.gameObject);
}
