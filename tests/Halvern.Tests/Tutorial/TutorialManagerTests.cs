/*
 * Runs the first battle inside the composed game and checks the director's rules for dealing the
 * hand, paying for cards, answering taps and healing the hero. The constructor starts the shell
 * and waits for a ready TutorialManager before wrapping it in a FirstBattlePlayer, so D is usable
 * from the first line of a test. Tests that need the hero or an open match window call
 * ToMoveLesson first; the dealing test works on the director directly. State is set on the
 * director and then advanced through the player's frames.
 */
using System.Numerics;
using Engine.Core;
using Engine.Storage;
using Halvern.Tests.Client;
using Halvern.Tutorial;
using Halvern.Tutorial.States;

namespace Halvern.Tests.Tutorial;

/// <summary>The first battle's director in the composed game: dealing, card plays and hero taps.</summary>
public sealed class TutorialManagerTests : IDisposable
{
    private readonly ShellFixture shell = new();
    private readonly FirstBattlePlayer player;

    public TutorialManagerTests()
    {
        PlayerPrefs.SetInt("PRIVACYPOLICY_AGREEMENT", 1);
        shell.StartToIntro();
        // The director appears only in the course of the start, so it is polled for; the lookup
        // after this relies on the wait having succeeded.
        shell.Driver.Until("the first battle's director", () => GameObject.FindObjectOfType<TutorialManager>() is { IsReady: true }, 600);
        player = new FirstBattlePlayer(shell.Host, GameObject.FindObjectOfType<TutorialManager>()!);
    }

    public void Dispose() => shell.Dispose();

    private TutorialManager D => player.Director;

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            player.Frame();
        }
    }

    private void ToMoveLesson() =>
        Assert.True(player.PlayUntil(() => D.CurrentState is MoveState && D.MatchWindow is { IsOpened: true }, 400), "the move lesson");

    [Theory]
    [InlineData(new[] { 701, 703, 704 }, new ulong[] { 701, 703, 704, 701, 703 })]
    [InlineData(new[] { 701, 424242, 703, 704, 707, 708, 705 }, new ulong[] { 701, 703, 704, 707, 708 })]
    [InlineData(new[] { 708 }, new ulong[] { 708, 708, 708, 708, 708 })]
    public void The_hand_takes_the_deck_in_order_wrapping_round_a_short_deck_and_skipping_ids_without_a_card(int[] deck, ulong[] hand)
    {
        // Five places are filled. Deck 701, 703, 704 wraps to 701, 703 for the last two; in the
        // second case 424242 has no card, so 703 moves up and 705 no longer fits.
        D.playerDeck = deck;

        D.DealHand();

        Assert.Equal(hand, D.ActiveCards.Select(c => c!.staticId));
    }

    [Fact]
    public void A_card_short_of_energy_asks_to_retry_after_the_shortfall_then_spawns_its_formation_and_pays()
    {
        ToMoveLesson();
        var slot = 0;
        var card = D.ActiveCards[slot]!;
        Assert.Equal(701ul, card.staticId);
        var drop = FirstBattleAutoplay.ScreenOf(new Vector3(1f, 0f, 6f));
        // The card costs 3, so this leaves 1 point. Being 2 short is answered with
        // soonEnoughEnergy and a delay of 2.1, not with a refusal.
        D.CommandPoints = card.commandPoints - 2f;

        var early = D.OnPlayCard(slot, drop, out var delay);

        Assert.Equal(SpawnCardResult.soonEnoughEnergy, early);
        Assert.Equal(2.1f, delay, 4);
        var before = D.Match!.Entities.Count;
        D.CommandPoints = 6f;
        // Index 4 holds the upcoming card, behind the four playable slots. After the play it must
        // be the same object in the freed slot, with a card not already in the hand taking its
        // place.
        var next = D.ActiveCards[4];

        Assert.Equal(SpawnCardResult.success, D.OnPlayCard(slot, drop, out delay));

        Assert.Equal(0f, delay);
        Assert.Equal(3f, D.CommandPoints, 3);
        // New entities are appended, so skipping the earlier count leaves just the formation. Its
        // ground position drops the height: world (1, 0, 6) becomes (1, 6).
        var units = D.Match.Entities.Skip(before).ToList();
        Assert.Equal(3, units.Count);
        Assert.All(units, u => Assert.True(Vector2.Distance(u.pos, new Vector2(1f, 6f)) < 1f && u.player!.ctrlId == 0));
        Assert.Same(next, D.ActiveCards[slot]);
        Assert.DoesNotContain(D.ActiveCards[4], D.ActiveCards.Take(4));
        Assert.Equal(SpawnCardResult.invalidSlot, D.OnPlayCard(7, drop, out _));
    }

    [Fact]
    public void Taps_attack_a_targetable_enemy_walk_to_the_ground_and_do_nothing_on_a_refused_enemy_or_without_control()
    {
        ToMoveLesson();
        var hero = D.Hero!;
        var brawler = D.SpawnUnit(1004, new Vector2(4f, 2f), enemy: true)!;
        var spring = D.SpawnUnit(806, new Vector2(-4f, 3f), enemy: true)!;
        // A tap is aimed at the screen, so both units need a scene object with a non-empty screen
        // rectangle before they can be hit.
        Assert.True(player.PlayUntil(() => spring.GetScene() is { ScreenRect.width: > 0 } && brawler.GetScene() is { ScreenRect.width: > 0 }, 60), "both are shown");
        Assert.True(D.ControlEnabled);

        // The refused enemy comes first, while the hero is idle; after an attack or a walk these
        // two negative checks would prove nothing.
        player.Tap(spring.worldPos);
        Frames(3);
        Assert.False(D.HeroMoving);
        Assert.False(D.Match!.IsAttacking(hero));

        player.Tap(brawler.worldPos);
        Frames(3);
        Assert.True(D.Match.IsAttacking(hero));
        Assert.NotNull(D.MatchWindow!.activeBeacon);

        player.Tap(new Vector3(-2f, 0f, 10f));
        Frames(3);
        Assert.True(D.HeroMoving);
        Assert.False(D.Match.IsAttacking(hero));
        Assert.Equal(-2f, D.HeroDestination.X, 1);

        // The tap at x = 2 must leave the earlier destination of -2 in place. Taking control away
        // also puts the match view into its cinematic mode.
        D.ControlEnabled = false;
        player.Tap(new Vector3(2f, 0f, 12f));
        Frames(3);
        Assert.Equal(-2f, D.HeroDestination.X, 1);
        Assert.True(D.FtueMatchView!.InCinematic);
    }

    [Fact]
    public void A_low_hero_is_healed_by_one_routine_that_slows_the_battle_and_gives_its_speed_back()
    {
        ToMoveLesson();
        var hero = D.Hero!;
        // Exactly one fifth is not low enough: with a maximum of 1000, 200 starts nothing and 199
        // starts the routine.
        hero.attr!.health = hero.attr.maxhealth / 5;
        Frames(3);
        Assert.Equal(0, D.HealRoutinesStarted);

        hero.attr.health = hero.attr.maxhealth / 5 - 1;
        Frames(3);
        Assert.True(D.Healing);
        Assert.Equal(0.2f, D.MatchSpeed);
        Assert.True(player.PlayUntil(() => !D.Healing, 400), "the routine ends");

        // The hero stays low over several frames, so a count of one shows that a running routine
        // is not started again.
        Assert.Equal(1, D.HealRoutinesStarted);
        Assert.Equal(hero.attr!.maxhealth, hero.attr.health);
        Assert.Equal(1f, D.MatchSpeed);
        // The routine has to clear up after itself: no buff stays on the hero and no heal unit in
        // the match.
        Assert.Empty(hero.attr.buffs);
        Assert.DoesNotContain(D.Match!.Entities, e => e.data!.staticId == TutorialManager.HealUnit);
    }
}
