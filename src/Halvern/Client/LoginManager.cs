using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Halvern.Client.Native;

namespace Halvern.Manager;

/// <summary>
/// The library's login calls: its login screen, logins with a sign-in token or a user id, and its login-state reports.
/// Neither credential is logged or kept.
/// </summary>
public unsafe class LoginManager : StateManager
{
    private static readonly NativeImport enterLoginScreen = new("EnterLoginScreen");
    private static readonly NativeImport userTokenLogin = new("UserTokenLogin");
    private static readonly NativeImport userIdLogin = new("UserIdLogin");
    private static readonly NativeImport setLoginStateFunction = new("SetLoginStateFunction");

    /// <summary>The login-state report of the library (new state, previous state).</summary>
    public delegate void StateChangeDelegate(string newState, string prevState);

    /// <summary>Asks the library for its login screen; false when it refuses.</summary>
    public static bool EnterLoginScreen() => ((delegate* unmanaged[Cdecl]<int>)enterLoginScreen.Address)() != 0;

    /// <summary>Logs in with the sign-in service's identity token; false when the library did not start the login.</summary>
    public static bool UserTokenLogin(string userToken) => CallWithText(userTokenLogin, userToken);

    /// <summary>Logs in with a user id typed in the developer login; false when the library refuses it.</summary>
    public static bool UserIdLogin(string userId) => CallWithText(userIdLogin, userId);

    /// <summary>Hands the library the login-state callback.</summary>
    public static void SetupDll() =>
        ((delegate* unmanaged[Cdecl]<nint, void>)setLoginStateFunction.Address)((nint)(delegate* unmanaged[Cdecl]<byte*, byte*, void>)&OnLoginState);

    /// <summary>Asks the library for its error state with the code "UnityReload".</summary>
    public static void AuthenticateWithFirebase() => PluginManager.Reload();

    internal static void OnFirebaseAuthStateChanged() => _ = EnterLoginScreen();

    private static bool CallWithText(NativeImport import, string text)
    {
        Span<byte> scratch = stackalloc byte[Utf8Arg.Scratch];
        using var arg = new Utf8Arg(text, scratch);
        return ((delegate* unmanaged[Cdecl]<byte*, int>)import.Address)(arg.Pointer) != 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnLoginState(byte* newState, byte* prevState)
    {
        // The phase reports carry what the client needs; this report changes nothing.
    }
}
