using System.Text;
using Halvern.Content;
using Halvern.UI.Chest;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>What a completed achievement granted: one line per reward, and the reward's picture when there is exactly one.</summary>
public sealed class AchievementRewardPresenter : Presenter<PopupReward, string>
{
    private AssetMap? map;

    public AchievementRewardPresenter(IViewManager viewManager, string achievementName)
        : base(viewManager, achievementName ?? string.Empty)
    {
        AddDependantOperation(ContentInstancier.GetAssetMap("items", loaded => map = loaded as AssetMap));
    }

    /// <summary>Each reward as a resource amount followed by a line break; empty for an unknown achievement.</summary>
    public string FormatMessage()
    {
        if (StaticData.StaticData.GetAchievementByName(model) is not { } achievement)
        {
            return string.Empty;
        }
        var b = new StringBuilder();
        foreach (var row in achievement.rewards)
        {
            b.Append(UIConfiguration.FormatResourceById(row.amount, row.Item)).Append('\n');
        }
        return b.ToString();
    }

    /// <summary>The picture of the single reward; none with several rewards or without an entry in the items map.</summary>
    public Engine.Rendering.Sprite? GetImage()
    {
        if (map is null || StaticData.StaticData.GetAchievementByName(model) is not { rewards.Count: 1 } achievement)
        {
            return null;
        }
        var asset = StaticData.StaticData.GetEntityComponent<StaticData.Data.GItem>(achievement.rewards[0].Item)?.assetId;
        return asset is null ? null : map.GetItemConfig(asset)?.picture;
    }

    protected override void Setup()
    {
        // The amounts carry gold and gem tags, drawn from the resource icons.
        if (view!.text is { } text)
        {
            ResourceSpriteSheet.Use(text);
        }
        view.Message = FormatMessage();
        view.Image = GetImage();
    }
}
