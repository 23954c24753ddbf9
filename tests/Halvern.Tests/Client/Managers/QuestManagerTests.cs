/*
 * Exercises the quest manager of a logged-in session: its quest list, refill times, progress queue
 * and reward claims. The constructor first ends the tutorial in the saved player, and each test
 * then edits that player through the fixture, which steps a frame so that the manager hears of the
 * change. Claims answer through callbacks, so those tests step until the answer is there before
 * they assert.
 */
using Halvern.Manager;
using Halvern.Meta;

namespace Halvern.Tests.Client.Managers;

public sealed class QuestManagerTests : IDisposable
{
    private readonly SessionFixture fixture = new SessionFixture().LogIn();

    public QuestManagerTests()
    {
        // The field initializer has already logged in when this runs, so the tutorial is ended on
        // a live session and the step lets the managers hear of it.
        Assert.True(fixture.Library.ChangePlayer(s => Halvern.Offline.Economy.Tutorial.End(s, fixture.Library.Rules!, fixture.Shell.Bridge.Clock.GetUtcNow())));
        fixture.Step();
    }

    public void Dispose() => fixture.Dispose();

    private QuestManager Quests => (QuestManager)fixture.Session.questManager;

    [Fact]
    public void The_quests_list_the_bounties_then_the_star_road_and_the_slots_are_full()
    {
        var quests = Quests.GetActiveQuests();

        Assert.Equal(4, quests.Length);
        // Index 3 is the last of the four, which places the star road behind the bounties.
        Assert.Equal(150ul, quests[3].id);
        Assert.True(Quests.AreQuestSlotsFull());
        Assert.Equal(0, Quests.GetNextQuestSeconds());
    }

    /// <summary>
    /// A zero means that list has no refill time and is skipped: daily 0 with road 1,700,000,000
    /// gives 1,700,000,000, not 0. Only when both are zero is the result zero.
    /// </summary>
    [Theory]
    [InlineData(1_700_000_000.0, 1_600_000_000.0, 1_600_000_000.0)]
    [InlineData(0.0, 1_700_000_000.0, 1_700_000_000.0)]
    [InlineData(0.0, 0.0, 0.0)]
    public void The_next_quest_time_is_the_earliest_due_list(double daily, double road, double expected)
    {
        fixture.Prepare(s =>
        {
            s.Quests[0].NextSeconds = daily;
            s.Quests[1].NextSeconds = road;
        });

        Assert.Equal(expected, Quests.GetNextQuestSeconds());
        Assert.Equal(expected, Quests.GetNextQuestTime());
    }

    [Fact]
    public void Progress_changes_are_queued_once_per_quest_with_the_latest_progress()
    {
        var raised = new List<int>();
        Quests.ListenQuestProgress(q => raised.Add(q.progress));
        var changed = 0;
        Quests.ListenQuestChange(() => changed++);

        // Each Prepare steps its own frame, so the listeners hear 1 and then 2. The queue keeps a
        // single entry for the quest, which reads 2 when taken and leaves the queue empty.
        fixture.Prepare(s => s.Quests[0].Conditional[0].Progress = 1);
        fixture.Prepare(s => s.Quests[0].Conditional[0].Progress = 2);

        Assert.Equal(new[] { 1, 2 }, raised);
        Assert.Equal(2, changed);
        Assert.Equal(1, Quests.GetProgressNotificationCount());
        Assert.Equal(2, Quests.GetNextQuestProgress()!.progress);
        Assert.Null(Quests.GetNextQuestProgress());
    }

    [Fact]
    public void A_claimed_quest_brings_its_reward_and_the_slot_waits_for_its_refill()
    {
        var quest = Quests.GetActiveQuests()[0];
        // Progress far beyond the quest's goal makes it claimable whatever the exact goal is.
        fixture.Prepare(s => s.Quests[0].Conditional[0].Progress = 100000);
        RewardResult? result = null;

        Quests.ConsumeQuestWithReward(quest.guid, r => result = r);
        fixture.Until("the reward arrived", () => result is not null);

        Assert.Equal(quest.id, result!.id);
        // The claimed quest leaves its slot empty: four quests become three, and the next refill
        // time turns from 0 to a positive value.
        Assert.Equal(3, Quests.GetActiveQuests().Length);
        Assert.False(Quests.AreQuestSlotsFull());
        Assert.True(Quests.GetNextQuestSeconds() > 0);
        Assert.Contains(fixture.Shell.Analytics, a => a.StartsWith("quest_consumed(item_id=" + quest.id, StringComparison.Ordinal));
        Assert.Equal(("ConsumeQuest", MetaJson.TextMember("guid", quest.guid)), fixture.Library.Requests.Received.Last(r => r.Name == "ConsumeQuest"));
    }

    [Fact]
    public void An_unfinished_or_refused_claim_answers_none()
    {
        var quest = Quests.GetActiveQuests()[0];
        var results = new List<RewardResult?>();

        Quests.ConsumeQuestWithReward(quest.guid, results.Add);
        // Armed only after the first claim, so the first is turned down for its missing progress
        // and the second because the request itself fails. Both must answer null.
        fixture.Library.Requests.FailNext("ConsumeQuest");
        Quests.ConsumeQuestWithReward(quest.guid, results.Add);
        fixture.Until("both answers", () => results.Count == 2);

        Assert.Equal(new RewardResult?[] { null, null }, results);
        Assert.Contains(fixture.Shell.Analytics, a => a == "quest_consume_failed(item_id=" + quest.id + ")");
    }

    [Fact]
    public void A_failing_progress_subscriber_is_logged_and_does_not_stop_the_others()
    {
        var later = 0;
        // The throwing listener sits on the progress event and the counter on the change event, so
        // a count of 1 shows that one failure does not swallow the other notification.
        Quests.ListenQuestProgress(_ => throw new InvalidOperationException("toast broke"));
        Quests.ListenQuestChange(() => later++);

        fixture.Prepare(s => s.Quests[0].Conditional[0].Progress = 1);

        Assert.Equal(1, later);
        Assert.True(fixture.Logged("toast broke"));
    }
}
