/*
 * Lets the player step through difficulties and start training with the chosen one. The arrows,
 * the label list and outside callers all go through SetDefault, which keeps the index in range and
 * refreshes the text and both arrows.
 */
using Engine.UI;
using Kestrune.Localisation;

namespace Halvern.UI.Lobby;

/// <summary>The training popup: a difficulty selector and the start button.</summary>
public sealed class PopupTraining : InfoPopup
{
    public Button? previousButton;
    public Button? nextButton;
    public Text? difficultyLabel;
    public Button? btnStart;

    public Action<int>? onStartTraining;

    private string[] labels = [];
    private int index;

    /// <summary>The label ids of table "gui", by difficulty index.</summary>
    public IReadOnlyList<string> DifficultyLabels
    {
        set
        {
            labels = value?.ToArray() ?? [];
            // Reapplies the current index, since a shorter list may no longer contain it.
            SetDefault(index);
        }
    }

    /// <summary>The difficulty chosen now.</summary>
    public int Index => index;

    /// <summary>The label id shown now.</summary>
    public string CurrentLabel => index >= 0 && index < labels.Length ? labels[index] : string.Empty;

    /// <summary>
    /// Clamps to the list: with three labels, 5 becomes 2 and "next" is disabled. With no labels
    /// the index is 0 and both arrows are off, so set the labels before choosing a default.
    /// </summary>
    public void SetDefault(int value)
    {
        index = labels.Length == 0 ? 0 : Math.Clamp(value, 0, labels.Length - 1);
        if (difficultyLabel is not null)
        {
            difficultyLabel.text = CurrentLabel.Length == 0 ? string.Empty : Localisation.GetLocaleText("gui", CurrentLabel, "text");
        }
        if (previousButton is not null)
        {
            previousButton.interactable = index > 0;
        }
        if (nextButton is not null)
        {
            nextButton.interactable = index < labels.Length - 1;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        previousButton?.onClick.AddListener(() => SetDefault(index - 1));
        nextButton?.onClick.AddListener(() => SetDefault(index + 1));
        btnStart?.onClick.AddListener(() => onStartTraining?.Invoke(index));
    }
}
