/*
 * Passes switch flips and button taps on to callbacks, and shows values pushed in from outside.
 * Awake attaches the listeners, so the toggles and buttons must be assigned before it runs, while
 * the callbacks may be set later because they are read when the event arrives. The switch setters
 * go through Push, which clears triggerActive while it writes; the listeners made by Wire check
 * that flag before raising anything. A toggle left null is skipped and reads as false.
 */
using Engine.UI;
using Kestrune.Localisation;
using Kestrune.UI.View;

namespace Halvern.Windows;

/// <summary>
/// The options: sound, music, damage numbers, replays, language, sign-in links, support, privacy and restore. Values
/// the presenter pushes never come back as player actions: only the player's own flips raise the callbacks.
/// </summary>
public sealed class PopupOptions : View
{
    public Toggle? music;
    public Toggle? sound;
    public Toggle? damage;
    public Toggle? replay;
    public Toggle? bindGamecenter;
    public Toggle? bindGPGS;
    public Toggle? bindGoogle;
    public Toggle? bindFacebook;
    public Button? language;
    public Button? supportButton;
    public Button? restoreButton;
    public Button? privacyButton;
    public LocalizeText? languageText;
    public Text? playerId;
    public Button? closeButton;

    public Action<bool>? onMusic;
    public Action<bool>? onSound;
    public Action<bool>? onDamage;
    public Action<bool>? onReplay;
    public Action<bool>? onBindFacebook;
    public Action<bool>? onBindGameCenter;
    public Action<bool>? onBindGoogle;
    public Action<bool>? onBindGPGS;
    public Action? onLanguage;
    public Action? onSupport;
    public Action? onPrivacy;
    public Action? onRestore;

    /// <summary>
    /// False only while Push is writing; a listener that runs then stays silent.
    /// </summary>
    private bool triggerActive = true;

    public bool Music { get => IsOn(music); set => Push(music, null, value); }

    public bool Sound { get => IsOn(sound); set => Push(sound, null, value); }

    public bool Damage { get => IsOn(damage); set => Push(damage, null, value); }

    public bool Replay { get => IsOn(replay); set => Push(replay, null, value); }

    public bool BindGameCenter { get => IsOn(bindGamecenter); set => Push(bindGamecenter, null, value); }

    public bool BindFacebook { get => IsOn(bindFacebook); set => Push(bindFacebook, null, value); }

    /// <summary>Both Google links; reading answers the Play Games one.</summary>
    public bool BindGoogle { get => IsOn(bindGPGS); set => Push(bindGPGS, bindGoogle, value); }

    /// <summary>
    /// Sets a text id, not a finished name: LanguageId appends the value's string form to
    /// "Language_", so renaming a value changes the key looked up.
    /// </summary>
    public SystemLanguage Language { set => languageText?.SetId("enum", LanguageId(value)); }

    public string PlayerId { set { if (playerId is not null) { playerId.text = value ?? string.Empty; } } }

    /// <summary>The text id that names a language in the "enum" table.</summary>
    public static string LanguageId(SystemLanguage language) => "Language_" + language;

    protected override void Awake()
    {
        base.Awake();
        Wire(music, v => onMusic?.Invoke(v));
        Wire(sound, v => onSound?.Invoke(v));
        Wire(damage, v => onDamage?.Invoke(v));
        Wire(replay, v => onReplay?.Invoke(v));
        Wire(bindGamecenter, v => onBindGameCenter?.Invoke(v));
        // The two Google toggles keep separate callbacks, although the BindGoogle setter writes
        // both.
        Wire(bindGPGS, v => onBindGPGS?.Invoke(v));
        Wire(bindGoogle, v => onBindGoogle?.Invoke(v));
        Wire(bindFacebook, v => onBindFacebook?.Invoke(v));
        language?.onClick.AddListener(() => onLanguage?.Invoke());
        supportButton?.onClick.AddListener(() => onSupport?.Invoke());
        restoreButton?.onClick.AddListener(() => onRestore?.Invoke());
        privacyButton?.onClick.AddListener(() => onPrivacy?.Invoke());
        closeButton?.onClick.AddListener(Close);
    }

    /// <summary>
    /// A null toggle registers nothing, so inside the listener toggle is never null.
    /// </summary>
    private void Wire(Toggle? toggle, Action<bool> raise)
    {
        toggle?.onValueChanged.AddListener(value =>
        {
            // A change on a hidden or disabled toggle is dropped too, as it does not count as the
            // player's own flip.
            if (triggerActive && toggle.IsActive() && toggle.enabled)
            {
                raise(value);
            }
        });
    }

    /// <summary>
    /// Takes two toggles because BindGoogle drives both Google links with one value; the other
    /// setters pass null for second. The muting relies on toggles notifying their listeners during
    /// the isOn assignment.
    /// </summary>
    private void Push(Toggle? first, Toggle? second, bool value)
    {
        triggerActive = false;
        try
        {
            if (first is not null)
            {
                first.isOn = value;
            }
            if (second is not null)
            {
                second.isOn = value;
            }
        }
        finally
        {
            // Runs even if an assignment throws; otherwise the flag would stay false and later
            // flips would be lost.
            triggerActive = true;
        }
    }

    private static bool IsOn(Toggle? toggle) => toggle is not null && toggle.isOn;
}
