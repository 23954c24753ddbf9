namespace Halvern.Account;

/// <summary>One game's alert dialogs, behind <see cref="NativeAlertDialog"/>: the questions asked, the open dialog and the tests' answer.</summary>
public sealed class NativeAlertDialogState
{
    internal readonly List<AlertRequest> shown = new();
    internal Engine.Core.GameObject? current;
    internal Func<AlertRequest, bool?>? answer;
}
