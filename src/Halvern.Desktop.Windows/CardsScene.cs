using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Halvern.StaticData.Data;
using Halvern.Windows;
using Kestrune.UI.View;
using Registry = Halvern.StaticData.StaticData;

namespace Halvern.Desktop.Windows;

/// <summary>
/// <c>--scene cards</c>: every card of the roster as the card renderer draws it, in four looks side by side (plain,
/// with level and energy, new, locked), over the shipped card map and pictures.
/// </summary>
public static class CardsScene
{
    public const string SceneName = "cards";

    /// <summary>The looks of each card, left to right.</summary>
    public static readonly (bool Level, bool Energy, CardView.CardState State)[] Looks =
    [
        (false, false, CardView.CardState.Possesed),
        (true, true, CardView.CardState.Possesed),
        (true, true, CardView.CardState.New),
        (true, true, CardView.CardState.Locked),
    ];

    public static readonly Engine.Mathematics.Color Background = new(0.1f, 0.12f, 0.16f, 1f);

    public static void Build(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        Registry.InitFromFile(2);
        // The locked look names the arena that unlocks the card, and the level plate its caption.
        SampleTexts.EnsureLoaded();
        BuildRenderer(host);

        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.backgroundColor = Background;
        var canvas = new GameObject("Cards", rectTransform: true);
        canvas.AddComponent<Canvas>().renderMode = RenderMode.ScreenSpaceOverlay;
        var cards = Registry.Cards.Where(id => Registry.GetEntityComponent<GCard>(id) is not null).ToList();
        int perRow = 2;
        int rows = Math.Max(1, (cards.Count + perRow - 1) / perRow);
        int columns = perRow * Looks.Length;
        for (int i = 0; i < cards.Count; i++)
        {
            int rarity = Registry.GetEntityComponent<GCard>(cards[i])!.rarity;
            for (int look = 0; look < Looks.Length; look++)
            {
                var (level, energy, state) = Looks[look];
                var sprite = CardRenderer.RenderCard(cards[i], level, energy, state, Math.Min(rarity + 2, 12), -1);
                int column = ((i % perRow) * Looks.Length) + look, row = i / perRow;
                var image = WindowRoot.Child<Image>(canvas.transform, $"Card {cards[i]} {state}{(level ? " level" : "")}");
                image.sprite = sprite;
                image.preserveAspect = true;
                image.raycastTarget = false;
                WindowRoot.Place(image.rectTransform, new Vector2(column / (float)columns, 1f - ((row + 1) / (float)rows)), new Vector2((column + 1) / (float)columns, 1f - (row / (float)rows)));
            }
        }
    }

    /// <summary>A card renderer over the built card map, unless one runs already (windows shown alone draw their cards with it).</summary>
    public static void EnsureRenderer(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (CardRenderer.instance is null)
        {
            BuildRenderer(host);
        }
    }

    private static void BuildRenderer(EngineHost host)
    {
        var archives = SampleArt.OpenArchives(host.Folders.ReadOnlyPath, "ui/assetmaps/cards", "ui/icons", "ui/frames");
        SampleArt.CardRenderer((CardMap)SampleArt.Map(archives, "cards"));
    }
}
