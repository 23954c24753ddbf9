namespace Halvern.Account;

/// <summary>One question of the native alert dialog.</summary>
public sealed record AlertRequest(string Title, string Message, string Ok, string Cancel);
