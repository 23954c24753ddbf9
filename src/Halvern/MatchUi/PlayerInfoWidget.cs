/*
 * Fills a player's name plate from match data and keeps the name right when the language changes.
 * SetPlayerInfos passes the name and a localised team text to SetPlayerData, then writes picture
 * and medals itself. The name is kept in a field so that RefreshName, which also answers the
 * language event, can write it again. Each graphic is optional and skipped when null.
 */
using Engine.Core;
using Engine.UI;
using Halvern.Match;
using Halvern.Windows;
using Kestrune.Localisation;
using Kestrune.UI;

namespace Halvern.UI.Match;

/// <summary>A player's name plate: name, team, hero picture and medals. An empty name shows the default player name.</summary>
public class PlayerInfoWidget : Behaviour
{
    public Text? playerName;
    public Text? teamName;
    public Image? teamLogo;
    public Image? heroImage;
    public Text? medals;

    private string _playerName = string.Empty;
    private Action? onLanguageChange;

    /// <summary>The name last given.</summary>
    public string PlayerName => _playerName;

    public virtual void SetPlayerInfos(MatchPlayerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        SetPlayerData(data.name, Kestrune.Localisation.Localisation.GetLocaleText("gui", "match_no_clan", "text"));
        if (heroImage is not null)
        {
            heroImage.sprite = data.heroSprite;
            if (data.heroSprite is { } picture)
            {
                // The rectangle takes the sprite's own size times the factor: a 200 by 100 picture
                // at factor 0.5 gets 100 by 50.
                float factor = GraphicSettings.PictureFactor;
                heroImage.rectTransform.sizeDelta = new System.Numerics.Vector2(picture.rect.width * factor, picture.rect.height * factor);
                heroImage.CenterPivot();
            }
            // Without a sprite the image is switched off, so no blank rectangle shows.
            heroImage.enabled = data.heroSprite is not null;
        }
        if (medals is not null)
        {
            medals.text = data.medals.ToString("N0", Engine.Text.DisplayNumbers.Format);
        }
    }

    public void SetPlayerData(string? name, string? second)
    {
        _playerName = name ?? string.Empty;
        RefreshName();
        // A null second text leaves the team line as it stands, while a null name becomes empty
        // and brings up the default.
        if (teamName is not null && second is not null)
        {
            teamName.text = second;
        }
    }

    public void RefreshName()
    {
        if (playerName is not null)
        {
            playerName.text = _playerName.Length != 0 ? _playerName : Localisation.GetLocaleText("gui", "default_playername", "text");
        }
    }

    protected override void OnEnable()
    {
        // The delegate is made once and kept, so OnDisable removes the same one that was added
        // here.
        onLanguageChange ??= RefreshName;
        Localisation.OnLanguageChange += onLanguageChange;
    }

    protected override void OnDisable()
    {
        if (onLanguageChange is not null)
        {
            Localisation.OnLanguageChange -= onLanguageChange;
        }
    }
}
