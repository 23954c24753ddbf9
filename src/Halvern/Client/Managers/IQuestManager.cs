/*
 * Separates two kinds of listeners, plain change callbacks and progress callbacks that receive the
 * quest; consuming a quest answers through a callback whose reward may be null.
 */
using Halvern.Meta;

namespace Halvern.Manager;

/// <summary>The quest book.</summary>
public interface IQuestManager
{
    QuestData[] GetActiveQuests();

    double GetNextQuestTime();

    void StopListeningQuestChange(Action callback);

    void ListenQuestChange(Action callback);

    void StopListeningQuestProgress(Action<QuestData> callback);

    void ListenQuestProgress(Action<QuestData> callback);

    void ConsumeQuestWithReward(string guid, Action<RewardResult?> result);

    bool AreQuestSlotsFull();

    QuestData? GetNextQuestProgress();

    int GetProgressNotificationCount();
}
