using Halvern.Client.Native;

namespace Halvern.Manager;

/// <summary>The library's login calls: its login screen (login by token or id, and its login-state reports, join with the player session).</summary>
public unsafe class LoginManager : StateManager
{
    private static readonly NativeImport enterLoginScreen = new("EnterLoginScreen");

    /// <summary>Asks the library for its login screen; false when it refuses.</summary>
    public static bool EnterLoginScreen() => ((delegate* unmanaged[Cdecl]<int>)enterLoginScreen.Address)() != 0;
}
