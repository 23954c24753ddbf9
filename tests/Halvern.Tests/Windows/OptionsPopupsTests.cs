using Halvern.Windows;
using Kestrune.Localisation;

namespace Halvern.Tests.Windows;

/// <summary>The options, language, privacy and account windows, with taps at their controls.</summary>
public sealed class OptionsPopupsTests : IDisposable
{
    private readonly PopupWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_pushed_value_never_echoes_and_a_flip_by_the_player_raises_its_callback_once()
    {
        var music = new List<bool>();
        var google = new List<bool>();
        var gpgs = new List<bool>();
        var view = world.Open<PopupOptions>(v =>
        {
            v.onMusic = music.Add;
            v.onBindGoogle = google.Add;
            v.onBindGPGS = gpgs.Add;
        });
        view.Music = true;
        view.Music = false;
        view.BindGoogle = true;
        Assert.Empty(music);
        Assert.Empty(google);
        Assert.Empty(gpgs);
        Assert.True(view.bindGoogle!.isOn);
        Assert.True(view.BindGoogle);

        world.Tap(view.music!);
        Assert.Equal([true], music);
        Assert.True(view.Music);
        world.Tap(view.bindGPGS!);
        Assert.Equal([false], gpgs);
        Assert.Empty(google);

        view.music!.enabled = false;
        view.music.isOn = false;
        Assert.Equal([true], music);
    }

    [Fact]
    public void The_language_row_and_the_buttons_raise_their_callbacks()
    {
        var raised = new List<string>();
        var view = world.Open<PopupOptions>(v =>
        {
            v.Language = SystemLanguage.German;
            v.PlayerId = "id 42";
            v.onLanguage = () => raised.Add("language");
            v.onSupport = () => raised.Add("support");
            v.onPrivacy = () => raised.Add("privacy");
            v.onRestore = () => raised.Add("restore");
        });
        Assert.Equal("Language_German", view.languageText!.id);
        Assert.Equal("Deutsch", view.languageText.GetComponent<Engine.UI.Text>()!.text);
        world.Tap(view.language!);
        world.Tap(view.supportButton!);
        world.Tap(view.privacyButton!);
        world.Tap(view.restoreButton!);
        Assert.Equal(["language", "support", "privacy", "restore"], raised);
    }

    [Fact]
    public void The_current_language_alone_is_marked_and_picking_one_answers_once_and_closes()
    {
        var picked = new List<SystemLanguage>();
        var view = world.Open<PopupLanguage>(v =>
        {
            v.onLanguageSelected = picked.Add;
            v.SupportedLanguages = [SystemLanguage.English, SystemLanguage.German, SystemLanguage.French, SystemLanguage.Spanish];
        });
        world.Host.Step(2);
        var rows = view.ActiveButtons;
        Assert.Equal([SystemLanguage.English, SystemLanguage.German, SystemLanguage.French, SystemLanguage.Spanish], rows.Select(r => r.Language));
        // The game speaks English here: its row alone stands out, not the second one.
        Assert.Equal(SystemLanguage.English, Kestrune.Localisation.Localisation.currentLanguage);
        Assert.Equal([view.currentColor, view.colorA, view.colorA, view.colorA], rows.Select(r => r.background!.color));
        Assert.Equal(rows, rows.OrderBy(r => r.transform.GetSiblingIndex()));

        world.Tap(rows[1].button!);
        world.Driver.Until("closed", () => view.IsClosed, 30);
        Assert.Equal([SystemLanguage.German], picked);
    }

    [Fact]
    public void A_reused_language_row_never_calls_the_handler_of_its_earlier_list()
    {
        var view = world.Load<PopupLanguage>();
        var first = new List<SystemLanguage>();
        view.onLanguageSelected = first.Add;
        view.SupportedLanguages = [SystemLanguage.English];
        var row = view.ActiveButtons[0];
        var oldHandler = row.onClick;
        view.SupportedLanguages = [SystemLanguage.French, SystemLanguage.German];
        Assert.Contains(row, view.ActiveButtons);
        Assert.NotNull(oldHandler);

        view.SupportedLanguages = [];
        Assert.Null(row.onClick);
    }

    [Fact]
    public void The_privacy_back_key_answers_false_and_accept_answers_true()
    {
        var answers = new List<bool>();
        var shown = 0;
        var view = world.Open<PopupPrivacy>(v => { v.onResult = answers.Add; v.onShowPrivacy = () => shown++; });
        world.Tap(view.privacyBtn!);
        Assert.Equal(1, shown);
        Assert.True(view.IsOpened);
        view.Back();
        world.Driver.Until("closed", () => view.IsClosed, 30);

        view.Open();
        world.Driver.Until("opened", () => view.IsOpened, 30);
        world.Host.Step(2);
        world.Tap(view.acceptBtn!);
        world.Driver.Until("closed again", () => view.IsClosed, 30);
        Assert.Equal([false, true], answers);
    }

    [Fact]
    public void The_account_windows_raise_one_action_per_button_and_hide_the_game_center_link()
    {
        var raised = new List<string>();
        var secure = world.Open<PopupSecureAccount>(v =>
        {
            v.onLinkGPGS = () => raised.Add("gpgs");
            v.onLinkGoogle = () => raised.Add("google");
            v.onLinkFacebook = () => raised.Add("facebook");
            v.onUnsecure = () => raised.Add("unsecure");
        });
        Assert.False(secure.gameCenterButton!.gameObject.activeSelf);
        world.Tap(secure.gpgsButton!);
        world.Tap(secure.googleButton!);
        world.Tap(secure.facebookButton!);
        world.Tap(secure.unsecureButton!);
        secure.ForceClose();

        var restore = world.Open<PopupRestoreAccount>(v =>
        {
            v.onRestoreGPGSOld = () => raised.Add("gpgs-old");
            v.onRestoreGameCenter = () => raised.Add("game-center");
        });
        world.Tap(restore.gpgsOldButton!);
        world.Tap(restore.gameCenterButton!);
        Assert.Equal(["gpgs", "google", "facebook", "unsecure", "gpgs-old", "game-center"], raised);
    }

    [Theory]
    [InlineData("http://127.0.0.1:8913/login", "Login server: this machine")]
    [InlineData("http://localhost:8091/", "Login server: this machine")]
    [InlineData("http://[::1]:8091/login", "Login server: this machine")]
    [InlineData("https://user:secret@login.example.org:8443/v1?token=x", "Login server: login.example.org")]
    [InlineData("", "")]
    [InlineData("not an address", "")]
    public void The_login_window_names_where_its_server_runs_never_its_address(string url, string shown)
    {
        var view = world.Open<LoginWindow>(v => v.Url = url);
        Assert.Equal(shown, view.loginUrl!.text);
    }

    [Fact]
    public void The_login_window_shows_its_texts_raises_its_login_and_ignores_the_back_key()
    {
        var logins = 0;
        var view = world.Open<LoginWindow>(v => { v.onDevLogin = () => logins++; v.IsDevLogin = true; v.Username = "dev"; v.Error = "bad"; });
        Assert.Equal("dev", view.Username);
        Assert.Equal("bad", view.errorField!.text);
        world.Tap(view.LoginBtn!);
        Assert.Equal(1, logins);
        view.Back();
        world.Host.Step(2);
        Assert.True(view.IsOpened);
        view.IsDevLogin = false;
        Assert.False(view.DevLoginGroup!.activeSelf);
    }
}
