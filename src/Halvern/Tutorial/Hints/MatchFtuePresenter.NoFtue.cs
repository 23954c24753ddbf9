using Nexor.Stavex;

namespace Halvern.UI.Presenter;

public sealed partial class MatchFtuePresenter
{
    /// <summary>The root past the tutorial matches: no hints.</summary>
    public sealed class NoFtue : SVState<MatchFtuePresenter>
    {
        public override void update(float deltaTime)
        {
        }
    }
}
