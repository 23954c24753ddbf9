namespace LoginServer;

/// <summary>The sign-in services an account can be linked to.</summary>
public enum LinkKind
{
    Gpgs,
    Facebook,
    Gamecenter,
}
