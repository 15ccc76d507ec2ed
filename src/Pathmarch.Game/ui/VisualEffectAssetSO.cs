using Pathmarch.Engine;

namespace Pathmarch.Game.UI;

/// <summary>One pooled visual effect: its particle-system template and how many copies its pool holds. The asset itself is the pool's key.</summary>
public sealed class VisualEffectAssetSO : SettingsAsset
{
    public ParticleSystem? effectTemplate;
    public int poolSize = 1;

    public ParticleSystem? EffectTemplate => effectTemplate;

    public int PoolSize => poolSize;
}
