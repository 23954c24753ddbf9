/*
 * Checks the star road's rules as plain calculations, with no host or scene. The presenter builds
 * the chain from linked quest entries and spreads the active quest's progress over it; the view
 * turns progress into a fill offset and a tile's place into a scroll position.
 */
using Halvern.StaticData.Data;
using Halvern.UI.Presenter;
using Halvern.UI.Quest;

namespace Halvern.Tests.Economy;

/// <summary>The star road's chain, progress marks and layout numbers.</summary>
public sealed class StarRoadRulesTests
{
    /// <summary>
    /// Ids run up from 150 in order, so id 152 is the third quest of a chain.
    /// </summary>
    private static StarRoadView.QuestData[] Chain(params int[] stars) =>
        [.. stars.Select((max, i) => new StarRoadView.QuestData { id = 150 + (ulong)i, max = max })];

    [Fact]
    public void Quests_before_the_active_one_are_done_and_those_after_it_have_no_stars()
    {
        var road = Chain(5, 5, 10, 8, 8);
        StarRoadPresenter.UpdateActiveQuest(road, [new QuestData { id = 152, progress = 4 }]);
        Assert.Equal(new[] { 5, 5, 4, 0, 0 }, road.Select(q => q.progress));

        // Without a road quest among the active ones, the whole road shows done.
        StarRoadPresenter.UpdateActiveQuest(road, []);
        Assert.Equal(new[] { 5, 5, 10, 8, 8 }, road.Select(q => q.progress));
    }

    [Fact]
    public void The_chain_stops_at_the_first_entry_without_its_quest_and_a_missing_chain_has_none()
    {
        // Quest 152 is left out on purpose: 153 exists, yet it must not appear behind the gap.
        var quests = new Dictionary<ulong, GQuest>
        {
            [150] = new() { actionCount = 5, rewards = [new GQuestReward { item = 51, amount = 200 }] },
            [151] = new() { actionCount = 5 },
            [153] = new() { actionCount = 8 },
        };
        var chain = new GQuestList { linearQuests = [new QuestEntry { Quest = 150 }, new QuestEntry { Quest = 151 }, new QuestEntry { Quest = 152 }, new QuestEntry { Quest = 153 }] };

        var road = StarRoadPresenter.BuildChain(chain, id => quests.GetValueOrDefault(id), _ => null, _ => string.Empty);

        Assert.Equal(new ulong[] { 150, 151 }, road.Select(q => q.id));
        Assert.Equal(PopupQuests.EQuestReward.gold, road[0].rewardData!.type);
        Assert.Equal((0, 2), (road[0].rewardData!.possessQuantity, road[0].rewardData!.nextLevelQuantity));
        Assert.Null(road[1].rewardData);
        Assert.Empty(StarRoadPresenter.BuildChain(null, id => quests.GetValueOrDefault(id), _ => null, _ => string.Empty));
    }

    /// <summary>
    /// The offset is minus the untravelled share of the height, less 12: 2.4 of 5 leaves 0.52, so
    /// -520 - 12 = -532. A road of zero quests counts as untravelled instead of dividing by zero.
    /// </summary>
    [Theory]
    // The third of five quests under way at 4 of 10: (2 + 0.4) / 5 of the parent, less 12 units.
    [InlineData(1000f, 2, 0.4f, 5, -532f)]
    [InlineData(1000f, 0, 0f, 5, -1012f)]
    [InlineData(1000f, 5, 0f, 5, -12f)]
    [InlineData(1000f, 0, 0f, 0, -1012f)]
    public void The_fill_stops_short_by_the_road_not_travelled(float height, int done, float progress, int quests, float offset) =>
        Assert.Equal(offset, StarRoadView.FillOffset(height, done, progress, quests), 3);

    /// <summary>
    /// Position 1 is the top and 0 the bottom. For y -1000 the view starts 1000 - 500 = 500 down a
    /// scroll range of 2000 - 1000, which gives 0.5. Content shorter than the viewport has no range
    /// and gives 0.
    /// </summary>
    [Theory]
    [InlineData(-500f, 2000f, 1000f, 1f)]
    [InlineData(-1500f, 2000f, 1000f, 0f)]
    [InlineData(-1000f, 2000f, 1000f, 0.5f)]
    [InlineData(-100f, 800f, 1000f, 0f)]
    public void Centring_on_a_tile_is_clamped_to_the_scroll(float y, float content, float viewport, float position) =>
        Assert.Equal(position, StarRoadView.CentreOn(y, content, viewport), 3);
}
