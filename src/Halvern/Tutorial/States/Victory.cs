/*
 * Ends the tutorial. begin saves the completion flag, scores the enemy hero, clears the field and
 * closes the battle's windows, then fills the result window and requests its chest picture. That
 * picture may arrive later, so token tracks the request and end cancels it. begin does not
 * complete the lesson and NextState is not overridden, so the way out is the TutorialCompleted
 * callback given to the result window.
 */
using Engine.Storage;
using Halvern.Match;
using Halvern.UI.Match;

namespace Halvern.Tutorial.States;

/// <summary>
/// The won battle: the tutorial is stored as complete, the field stops, and the result shows a 3 to 0 with the
/// footlocker; closing it asks for the login screen.
/// </summary>
public sealed class Victory : TutorialState
{
    public const string CompletedPreference = "TUTORIAL_COMPLETED";

    private Halvern.Content.CancellationToken? token;

    public override void begin()
    {
        // Saved before anything else, so a failure in a later step cannot lose the completion.
        PlayerPrefs.SetInt(CompletedPreference, 1);
        PlayerPrefs.Save();
        base.begin();
        var d = Director;
        // The screen point is taken while the enemy hero is still on the field, before Clear.
        if (d.EnemyHero is { } enemy && BattlefieldCamera.Find() is { } camera)
        {
            var p = camera.WorldToScreenPoint(enemy.worldPos);
            d.MatchWindow?.ScorePlayerFrom(new System.Numerics.Vector2(p.X, p.Y));
        }
        d.Match?.Clear();
        d.UnitsView?.Close();
        d.MatchWindow?.Close();
        GameCamera.Current?.PlayOutro();
        if (d.MatchResultWindow is not { } result)
        {
            return;
        }
        result.Result = MatchResultWindow.EMatchResult.fullwin;
        result.SlotFull = false;
        result.PlayerScore = 3;
        result.OpponantScore = 0;
        result.HumanPlayer = new MatchResultData.Player { name = "Commando", heroId = 791, heroSprite = Picture("Commando"), isHuman = true };
        result.OpponantPlayer = new MatchResultData.Player { name = "Ironhide", heroId = 812, heroSprite = Picture("Ironhide"), isHuman = false };
        result.GoldReward = 0;
        result.Medals = 0;
        result.MedalsBonus = 0;
        token?.Cancel();
        Halvern.Content.CancellationToken? mine = null;
        // mine marks this request: the callback clears token only if it still belongs to it, so a
        // late answer cannot drop the token of a newer request.
        mine = token = Content.ContentInstancier.InstanceChestById(d.victoryChestAssetId, picture =>
        {
            if (ReferenceEquals(token, mine))
            {
                token = null;
            }
            if (picture is UI.Chest.ChestWidget chest && Engine.Core.EngineObject.IsAlive(result))
            {
                result.ChestReward = chest;
            }
            else
            {
                // A picture that is no chest widget, or that comes after the result window is
                // gone, has no owner and goes back to the pool.
                picture?.PutInPool();
            }
        });
        result.onContinue += result.Close;
        result.Open(d.TutorialCompleted);
    }

    /// <summary>
    /// Finds the hero's sprite by id, the first match winning; null if the map has not loaded or
    /// lacks the id.
    /// </summary>
    private Engine.Rendering.Sprite? Picture(string id)
    {
        if (Director.HeroMap is not { } map)
        {
            return null;
        }
        foreach (var item in map.items)
        {
            if (item.id == id)
            {
                return item.picture;
            }
        }
        return null;
    }

    public override void end()
    {
        token?.Cancel();
        token = null;
        base.end();
    }
}
