/*
 * Covers the result screen from both ends. Some tests set values straight on a MatchResultWindow,
 * open it and step the host until its sequence is done and the counters rest. The last one goes
 * through MatchResultPresenter, which takes the model, finds hero pictures in an asset map and
 * switches the audio mix while its window is open. The controlled loader lets a test decide when
 * an asset request is answered, so it must be in place before a presenter is made.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Halvern.Content;
using Halvern.Match;
using Halvern.Tests.Content;
using Halvern.Tests.Data;
using Halvern.Tests.Windows;
using Halvern.UI.Match;
using Halvern.UI.Presenter;
using Halvern.Windows;
using Kestrune.Audio;

namespace Halvern.Tests.MatchUi;

/// <summary>The result screen: the plates with their heroes, and everything counted up in its sequence.</summary>
public sealed class MatchResultTests : IDisposable
{
    private readonly StaticDataScope data = new();
    private readonly PopupWorld world = new();
    private readonly ControlledLoader loader = new();

    public MatchResultTests() => ContentInstancier.loader = loader;

    /// <summary>
    /// The shared loader is cleared first, then the window world goes before the static data it was
    /// created after.
    /// </summary>
    public void Dispose()
    {
        ContentInstancier.loader = null;
        world.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// Makes a blank 2 by 2 sprite that carries the given name. The tests compare the reference or
    /// whether an image is enabled, so its pixels do not matter.
    /// </summary>
    private static Sprite Picture(string name) =>
        new(Texture.FromPixels(2, 2, new Engine.Mathematics.Color32[4], name), new Engine.Mathematics.Rect(0, 0, 2, 2), new System.Numerics.Vector2(0.5f, 0.5f), 1f, name);

    [Fact]
    public void The_medals_and_the_gold_are_each_named_by_a_caption_on_their_left()
    {
        var window = world.Load<MatchResultWindow>();
        foreach (var (counter, caption, key) in new[] { (window.elo!.transform, "MedalsCaption", "match_medals"), (window.goldReward!.transform, "GoldCaption", "chest_gold") })
        {
            // The caption is looked up by name among the counter's siblings, so both must keep the
            // same parent; their anchors can be compared directly for the same reason.
            var label = counter.parent!.Find(caption)!.GetComponent<Engine.UI.Text>()!;
            Assert.Equal(Kestrune.Localisation.Localisation.GetLocaleText("gui", key, "text"), label.text);
            var (name, number) = (label.rectTransform, (Engine.Core.RectTransform)counter);
            Assert.Equal(number.anchorMin.Y, name.anchorMin.Y, 3);
            Assert.True(name.anchorMax.X <= number.anchorMin.X, $"{caption} ends at {name.anchorMax.X}, right of its number at {number.anchorMin.X}");
        }
    }

    [Fact]
    public void Scores_medals_with_their_bonus_and_gold_are_counted_up_and_two_points_light_two_stars()
    {
        var window = world.Load<MatchResultWindow>();
        window.Result = MatchResultWindow.EMatchResult.win;
        window.PlayerScore = 2;
        window.OpponantScore = 1;
        window.Medals = 30;
        window.MedalsBonus = 3;
        window.GoldReward = 20;
        window.HumanPlayer = new MatchResultData.Player { name = "Ada", isHuman = true, heroSprite = Picture("hero") };
        window.OpponantPlayer = new MatchResultData.Player { name = "Bot" };

        window.Open();
        world.Host.Step();
        // One step after opening nothing has been counted yet, which rules out a window that shows
        // the final values at once.
        Assert.Equal(0f, window.playerWidget!.score!.GetValue());
        Assert.Equal(0f, window.goldReward!.GetValue());
        var goldSeen = new HashSet<float>();
        // The condition is evaluated again and again while the driver runs, so it doubles as the
        // sampler that collects the gold values on the way. SequenceDone alone is not enough,
        // since the counters and the bonus emitter may still be running; a missing emitter counts
        // as finished.
        world.Driver.Until("the sequence has run and the counters stand still", () =>
        {
            goldSeen.Add(window.goldReward.GetValue());
            return window.SequenceDone && !window.elo!.IsAnimating && !window.goldReward.IsAnimating && window.BonusEmitter is not { IsEmitting: true };
        }, 900);

        Assert.Equal((2f, 1f), (window.playerWidget.score.GetValue(), window.opponent!.score!.GetValue()));
        // The counter ends on the medals and the bonus together: 30 + 3 = 33.
        Assert.Equal(33f, window.elo!.GetValue());
        Assert.Equal(20f, window.goldReward.GetValue());
        // A value strictly between 0 and 20 proves that the gold was counted up and did not jump.
        Assert.Contains(goldSeen, g => g > 0f && g < 20f);
        Assert.Equal(2, window.StarsCollected);
        // Drawn lit and dim where the skin has the stars, tinted where it does not.
        Assert.Equal([true, true, false], window.stars.Select(s => window.starLit is null ? s!.color == MatchResultWindow.StarOn : s!.sprite == window.starLit));
        Assert.Equal("+3", window.medalsBonusValue!.text);
        Assert.Equal("Ada", window.playerWidget.playerName!.text);
        Assert.True(window.playerWidget.heroImage!.enabled);
        // The opponent was given no hero sprite, so its image must be off and not show an empty
        // picture.
        Assert.False(window.opponent.heroImage!.enabled);
    }

    [Theory]
    // the slot's size in canvas units: wide and short, narrow and tall, the layout's own
    [InlineData(320f, 90f)]
    [InlineData(120f, 260f)]
    [InlineData(0f, 0f)]
    public void The_chest_in_its_slot_fills_it_by_its_pictures_proportions_without_sticking_out(float width, float height)
    {
        var window = world.Load<MatchResultWindow>();
        var slot = (Engine.Core.RectTransform)window.chestRewardSlot!;
        // A width of 0 leaves the slot as the layout made it. Otherwise both anchors are put on
        // one point, because sizeDelta is the full size only when the anchors coincide.
        if (width > 0f)
        {
            slot.anchorMin = slot.anchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
            slot.sizeDelta = new System.Numerics.Vector2(width, height);
        }
        var chest = Halvern.UI.Chest.ChestTemplate.Build("chest", Engine.Mathematics.Color.white, "C").GetComponent<Halvern.UI.Chest.ChestWidget>()!;
        window.ChestReward = chest;
        window.Result = MatchResultWindow.EMatchResult.win;
        window.Open();
        // The chest is switched on by the sequence, so its corners mean nothing until it is
        // active. The further 120 steps let its entrance settle.
        world.Driver.Until("the chest is in its slot", () => window.SequenceDone && chest.gameObject.activeSelf, 900);
        world.Host.Step(120);

        var room = new System.Numerics.Vector3[4];
        var picture = new System.Numerics.Vector3[4];
        // GetWorldCorners fills the array from the bottom left round to the top right, so index 0
        // holds the smallest x and y and index 2 the largest.
        slot.GetWorldCorners(room);
        chest.chest!.GetWorldCorners(picture);
        const float slack = 0.5f;
        Assert.True(picture[0].X >= room[0].X - slack && picture[0].Y >= room[0].Y - slack && picture[2].X <= room[2].X + slack && picture[2].Y <= room[2].Y + slack,
            $"the chest {picture[0]}-{picture[2]} sticks out of its slot {room[0]}-{room[2]}");
        // The axis that fits more tightly decides the share. A picture 60 wide and 72 high in a
        // slot of 320 by 90 would give 0.19 and 0.8, so 0.8 counts.
        float filled = MathF.Max((picture[2].X - picture[0].X) / (room[2].X - room[0].X), (picture[2].Y - picture[0].Y) / (room[2].Y - room[0].Y));
        // The idle chest breathes a little, so its picture is near the share of the slot rather than exactly at it.
        Assert.InRange(filled, MatchResultWindow.ChestRoom - 0.05f, 1f);
        var size = Halvern.UI.Chest.ChestTemplate.Size;
        // Dividing the picture's proportions by the template's gives 1 when nothing is stretched;
        // 5 percent either way is allowed.
        Assert.InRange((picture[2].X - picture[0].X) / (picture[2].Y - picture[0].Y) / (size.X / size.Y), 0.95f, 1.05f);
    }

    [Fact]
    public void The_presenter_finds_the_heroes_pictures_in_the_heroes_map_and_sets_the_result_mix_while_open()
    {
        const string hero = "commando";
        // The hero's picture is found in two steps: entity 791 leads to the item "commando", and
        // that name is the id of the entry in the heroes map. The opponent's hero id has no entity
        // served for it, so no picture can be found.
        data.Serve(Fixtures.Entity(791, "hero", Fixtures.Item(hero)));
        var picture = Picture(hero);
        // The two snapshots differ in the volume of one group, -12 against 0. Exposing that volume
        // as a parameter lets the test read which mix is in force.
        var mixer = new AudioMixer("Sfx");
        var sfx = mixer.AddGroup("Sfx");
        mixer.ExposeVolume("sfxVolume", sfx);
        mixer.AddSnapshot(MatchResultPresenter.ResultSnapshot).SetVolume(sfx, -12f);
        mixer.AddSnapshot(MatchResultPresenter.DefaultSnapshot).SetVolume(sfx, 0f);
        var sound = new GameObject("sound").AddComponent<SoundManager>();
        sound.sfxMaster = mixer;
        var model = new MatchResultData
        {
            players =
            [
                new MatchResultData.Player { name = "Ada", isHuman = true, teamId = 0, towers = 3, heroId = 791 },
                new MatchResultData.Player { name = "Bot", teamId = 1, towers = 1, heroId = 4242424242 },
            ],
            winnerTeamId = 0,
        };
        var presenter = new MatchResultPresenter(world.Manager, null, null, sound, model, 5);
        // The presenter asks for the map while it is being constructed, so the request exists only
        // from here on. It is answered before Present, so the pictures are known when the window
        // opens.
        loader.Last<object>("ui/assetmaps/heroes").Complete(new AssetMap { items = [new AssetMap.ItemConfig { id = hero, picture = picture }] });

        presenter.Present();
        world.Driver.Until("the result open", () => presenter.View is { IsOpened: true }, 120);
        // The steps after opening, and those after closing below, give the mixer time to reach the
        // snapshot before the volume is read.
        world.Host.Step(90);

        Assert.Same(picture, presenter.View!.playerWidget!.heroImage!.sprite);
        Assert.False(presenter.View.opponent!.heroImage!.enabled);
        Assert.True(mixer.GetFloat("sfxVolume", out var open));
        Assert.Equal(-12f, open, 2);

        presenter.View.Close();
        world.Host.Step(60);
        Assert.True(mixer.GetFloat("sfxVolume", out var closed));
        Assert.Equal(0f, closed, 2);
        presenter.Dispose();
    }
}
