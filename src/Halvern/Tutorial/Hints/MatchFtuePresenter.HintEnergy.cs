namespace Halvern.UI.Presenter;

public sealed partial class MatchFtuePresenter
{
    /// <summary>The energy tip of the head-up display, for five seconds.</summary>
    public sealed class HintEnergy : FtueState
    {
        public override void begin()
        {
            base.begin();
            Context.matchWindow?.ShowEnergyTip();
            QuitWithDelay(5f);
        }

        public override void end()
        {
            base.end();
            Context.matchWindow?.HideEnergyTip();
        }
    }
}
