/*
 * Pairs mailbox reading and change listeners with deletion by index, answered through a callback.
 */
namespace Halvern.Manager;

/// <summary>The player's mailbox.</summary>
public interface IMailManager
{
    void ListenMailsChanges(Action callback);

    void StopListeningMails(Action callback);

    List<object?> GetMails();

    void DeleteMail(int index, Action<bool> callback);
}
