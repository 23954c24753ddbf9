namespace Halvern.UI.Presenter;

public sealed partial class MatchFtuePresenter
{
    /// <summary>A word on defeating the opponent's hero, for four seconds.</summary>
    public sealed class HeroDie : FtueState
    {
        public override void begin()
        {
            base.begin();
            Context.view?.ShowTextAt("ftuematchintro_herodefeat", At(0.5f, 0.5f));
            QuitWithDelay(4f);
        }

        protected override void quit()
        {
            base.quit();
            Context.view?.HideText();
        }
    }
}
