/*
 * Builds the login form in code and stores in the window the controls it reads and writes later.
 * The address, error and log lines start empty and hang from the window's root, while the title,
 * name field and button sit inside the developer group.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Kestrune.UI.View;
using static Halvern.Windows.WindowParts;

namespace Halvern.Windows;

/// <summary>Builds <see cref="LoginWindow"/>: the login address, the developer group (user name and login button), error and log lines.</summary>
public static class LoginWindowLayout
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<LoginWindow>();
        var root = window.transform;
        Panel(root, "Backdrop", Backdrop, 0f, 0f, 1f, 1f);
        window.loginUrl = Label(root, "LoginUrl", string.Empty, 32, Color.white, 0.05f, 0.9f, 0.95f, 0.95f);
        var group = Panel(root, "DevLoginGroup", PanelFill, 0.1f, 0.45f, 0.9f, 0.75f);
        // IsDevLogin switches this object, so the title, field and button appear and vanish
        // together, and the error and log lines are unaffected.
        window.DevLoginGroup = group.gameObject;
        Label(group.transform, "Title", Gui("login_developer"), 48, Ink, 0.05f, 0.78f, 0.95f, 0.95f);
        var field = Panel(group.transform, "Username", Color.white, 0.08f, 0.45f, 0.92f, 0.68f);
        var input = field.gameObject.AddComponent<InputField>();
        // The input field displays what is typed through this label, which lies inside the field's
        // own panel.
        input.textComponent = Label(field.transform, "Text", string.Empty, 40, Ink, 0.03f, 0f, 0.97f, 1f);
        input.textComponent.alignment = TextAnchor.MiddleLeft;
        window.UsernameFied = input;
        window.LoginBtn = Button(group.transform, "LoginButton", Gui("login_button"), Accept, 0.3f, 0.08f, 0.7f, 0.32f);
        window.errorField = Label(root, "Error", string.Empty, 36, Close, 0.05f, 0.36f, 0.95f, 0.42f);
        window.logField = Label(root, "Log", string.Empty, 30, Color.white, 0.05f, 0.1f, 0.95f, 0.34f);
    }
}
