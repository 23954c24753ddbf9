using Engine.Core;
using Halvern.Content;
using Kestrune.UI.View;
using Loading = Kestrune.Loading;

namespace Halvern.UI.FTUE;

/// <summary>
/// Plays a list of dialog lines, each a sentence with an optional character picture, through the match or the lobby
/// dialog box, then closes.
/// </summary>
public sealed class FtueDialogs : View
{
    public FTUEDialog? dialog;
    public FTUEDialog? lobbyDialog;
    public GameObject? lobbyBackground;

    private Loading.ILoadingOperation? imageOperation;
    private string activeCharacter = string.Empty;
    private FTUEDialog? activeDialog;
    private DialogStep[]? playing;
    private int index;
    private bool playingLines;

    /// <summary>One line: a "gui" sentence id and the asset id of the speaker's picture (empty for none).</summary>
    public sealed record DialogStep(string sentence, string character);

    public DialogStep[]? Dialog { get; set; }

    public bool UseLobbyDialog
    {
        set => activeDialog = value ? lobbyDialog : dialog;
    }

    public bool Background
    {
        set => lobbyBackground?.SetActive(value);
    }

    public FTUEDialog? ActiveDialog => activeDialog ?? dialog;

    /// <summary>Lines said so far by this opening.</summary>
    public int Index => index;

    protected override void Awake()
    {
        base.Awake();
        allowBackButton = false;
        lobbyBackground?.SetActive(false);
        dialog?.gameObject.SetActive(false);
        lobbyDialog?.gameObject.SetActive(false);
    }

    public override void Open(Action? onViewFinished = null)
    {
        base.Open(onViewFinished);
        activeCharacter = string.Empty;
        index = 0;
        playing = Dialog;
        playingLines = true;
        if (playing is null)
        {
            playingLines = false;
            Close();
            return;
        }
        NextLine();
    }

    public override void Close()
    {
        playingLines = false;
        ClearOperation();
        base.Close();
    }

    public void ClearOperation()
    {
        imageOperation?.Dispose();
        imageOperation = null;
    }

    private void NextLine()
    {
        if (!playingLines || playing is null)
        {
            return;
        }
        if (index >= playing.Length)
        {
            Close();
            return;
        }
        var line = playing[index++];
        Say(line.character, line.sentence, NextLine);
    }

    private void Say(string character, string sentence, Action onDone)
    {
        activeDialog ??= dialog;
        var box = activeDialog;
        if (box is null)
        {
            onDone();
            return;
        }
        box.SentenceID = sentence;
        if (character == activeCharacter)
        {
            box.Open(onDone);
            return;
        }
        ClearOperation();
        activeCharacter = character;
        box.Character = character;
        // Without a content source (a window shown alone) the box speaks without a picture.
        if (character.Length == 0 || ContentInstancier.loader is null)
        {
            box.Image = null;
            box.Open(onDone);
            return;
        }
        imageOperation = ContentInstancier.GetCardImage(character, picture =>
        {
            if (!playingLines)
            {
                if (picture is not null)
                {
                    Destroy(picture);
                }
                return;
            }
            box.Image = picture;
            box.Open(onDone);
        });
    }
}
