/*
 * Checks which decks MatchLoadingPresenter picks and which assets it lists for them, using the
 * repository's static data. Loading builds a presenter whose player and card managers are Stub
 * proxies, each answering one call and giving defaults for the rest. The constructor opens the
 * static data and sets the shared content loader, which Dispose clears again so that it does not
 * leak into other tests.
 */
using System.Reflection;
using Engine.Hosting;
using Halvern.Content;
using Halvern.Manager;
using Halvern.Match;
using Halvern.Meta;
using Halvern.MatchUi;
using Halvern.StaticData.Data;
using Halvern.Tests.Content;
using Halvern.Tests.Data;
using Kestrune.UI.View;
using Registry = Halvern.StaticData.StaticData;

namespace Halvern.Tests.MatchUi;

/// <summary>What the match loading preloads: both decks' assets and the side tower, each asset once.</summary>
public sealed class MatchPreloadTests : IDisposable
{
    private readonly StaticDataScope data = StaticDataScope.WithRepositoryData();
    private readonly HeadlessHost host = new();

    public MatchPreloadTests()
    {
        Registry.InitFromFile(2);
        ContentInstancier.loader = new ControlledLoader();
    }

    public void Dispose()
    {
        ContentInstancier.loader = null;
        host.Dispose();
        data.Dispose();
    }

    /// <summary>An interface answering defaults, but for the one call a test gives.</summary>
    public class Stub : DispatchProxy
    {
        /// <summary>
        /// Returning null from this function means "use the default", so a stubbed call cannot be
        /// told apart from an unhandled one when its answer is null.
        /// </summary>
        public Func<MethodInfo, object?>? answer;

        public static T Of<T>(Func<MethodInfo, object?> answer)
            where T : class
        {
            // The proxy made by Create derives from Stub and implements T, but the compiler sees
            // no relation between the two, hence the cast through object.
            var stub = Create<T, Stub>();
            ((Stub)(object)stub).answer = answer;
            return stub;
        }

        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            var result = answer?.Invoke(targetMethod!);
            var type = targetMethod!.ReturnType;
            // An unanswered call that returns a value type must yield a boxed value, such as 0 for
            // an int. Void is a value type to reflection but cannot be instantiated, so it gives
            // null like the reference types.
            return result ?? (type.IsValueType && type != typeof(void) ? Activator.CreateInstance(type) : null);
        }
    }

    /// <summary>
    /// A null deck makes GetActiveDeck answer null, which is how a player without an active deck is
    /// represented.
    /// </summary>
    private static MatchLoadingPresenter Loading(MetaCardsData.Card[]? deck, uint level) => new(
        new ViewManager(new Kestrune.ResourcesLoader(), null),
        Stub.Of<IPlayerManager>(m => m.Name == nameof(IPlayerManager.GetPlayerData) ? new MetaPlayerData { level = level } : null),
        Stub.Of<ICardManager>(m => m.Name == nameof(ICardManager.GetActiveDeck) ? deck : null),
        null,
        MatchGame.CreateMatchInstance(new MatchInstanceData()),
        []);

    [Fact]
    public void Without_an_active_deck_the_starting_deck_is_preloaded_with_the_first_enemy_deck_and_the_side_tower_each_asset_once()
    {
        var loading = Loading(null, 0);

        var player = loading.GetPlayerDeck();
        Assert.Equal(Registry.GetStartingDeck(), player);
        var enemy = MatchLoadingPresenter.GetEnemyDeck();
        // The expected enemy deck is the first card deck of the AI named by the first FTUE
        // configuration.
        var ai = Registry.GetEntityComponent<GMatchAi>(Registry.GetInitialTransaction()!.FTUEConfigs[0].ai)!;
        Assert.Equal(ai.CardDecks[0].AsArray(), enemy);

        // Distinct removes cards that are in both decks, but different cards can still share an
        // asset, so the next check counts asset ids.
        var deps = loading.GetDeckAssetDependencies(player.Concat(enemy).Distinct());
        Assert.Equal(deps.Count, deps.Select(d => d.assetId).Distinct().Count());
        var tower = Registry.SideTower(0);
        Assert.Contains(deps, d => d.id == tower && d.assetType == Registry.AssetDependency.EAssetType.Unit
            && d.assetId == Registry.GetEntityComponent<GMatchEntity>(tower)!.sceneAssetId);
        // Every card's own assets are there, and those the two decks share only once.
        var expected = player.Concat(enemy).SelectMany(Registry.GetCardAssetDependencies).Select(d => d.assetId).Distinct();
        // Assert.Subset takes the larger set first: the cards' assets must all be among the
        // dependencies, which may hold more, such as the side tower.
        Assert.Subset(deps.Select(d => d.assetId).ToHashSet(), expected.ToHashSet());
    }

    [Fact]
    public void An_active_deck_is_preloaded_in_place_of_the_starting_deck()
    {
        // Three cards from the third on are a different list from the whole starting deck, so a
        // fallback to that deck would fail the comparison.
        var cards = Registry.GetStartingDeck().Skip(2).Take(3).ToArray();
        var loading = Loading([.. cards.Select(id => new MetaCardsData.Card { staticId = id })], 3);

        Assert.Equal(cards, loading.GetPlayerDeck());
    }
}
