using System.Globalization;
using Halvern.Manager;
using Halvern.UI.Lobby;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// The training popup: the player picks a difficulty and the request "RequestTraining" goes to the library; notes in the
/// preferences bring the player back to where the training started.
/// </summary>
public sealed class TrainingPresenter : Presenter<PopupTraining>
{
    public static readonly string[] DifficultyLabels = ["training_easy", "training_normal", "training_hard"];

    private readonly PlayerPrefsManager prefsManager;
    private readonly ulong heroId;

    public TrainingPresenter(IViewManager viewManager, PlayerPrefsManager prefsManager, ulong heroId)
        : base(viewManager)
    {
        this.prefsManager = prefsManager ?? throw new ArgumentNullException(nameof(prefsManager));
        this.heroId = heroId;
    }

    /// <summary>The request's exact text: the difficulty, and the hero when one is tried.</summary>
    public static string RequestText(int difficulty, ulong hero) =>
        hero == 0
            ? string.Create(CultureInfo.InvariantCulture, $"{{ \"diff\":{difficulty}}}")
            : string.Create(CultureInfo.InvariantCulture, $"{{ \"diff\":{difficulty}, \"hero\":{hero}}}");

    public void StartTraining(int difficultyIndex)
    {
        if (difficultyIndex < 0 || !IsPresenting)
        {
            return;
        }
        if (!DllUtil.SendJsonRPC("RequestTraining", RequestText(difficultyIndex, heroId)))
        {
            // Refused: the popup stays usable and the notes stay as they were.
            return;
        }
        // Stored only once the library took the request, so a refusal never sends the player "back" from a training.
        prefsManager.TryHero = heroId;
        prefsManager.IsTraining = true;
        prefsManager.Save();
        view!.Interactable = false;
    }

    protected override void Setup()
    {
        view!.onStartTraining = StartTraining;
        view.Title = Halvern.Windows.WindowParts.Gui("training_title").Text;
        view.Message = Halvern.Windows.WindowParts.Gui("training_message").Text;
        view.DifficultyLabels = DifficultyLabels;
        view.SetDefault(1);
    }
}
