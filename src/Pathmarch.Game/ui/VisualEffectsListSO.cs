using Pathmarch.Engine;

namespace Pathmarch.Game.UI;

/// <summary>The effects a scene pools, in the order their pools are built.</summary>
public sealed class VisualEffectsListSO : SettingsAsset
{
    public List<VisualEffectAssetSO> effectsList = new();

    /// <summary>Appends an effect and logs the whole list, one name a line.</summary>
    public void Add(VisualEffectAssetSO visualEffect)
    {
        effectsList.Add(visualEffect);
        Log.Info("Effects on the scene:");
        for (var i = 0; i < effectsList.Count; i++)
        {
            Log.Info(effectsList[i].Name);
        }
    }
}
