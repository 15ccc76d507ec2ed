using Pathmarch.Engine;

namespace Pathmarch.Game.Minions;

/// <summary>
/// A minion class. The asset object is the class's identity: pick-ups, avatar looks and animator triggers
/// are matched by this object, never by its name or its template.
/// </summary>
public sealed class MinionClassSO : SettingsAsset
{
    /// <summary>The template of the class object; it carries an <see cref="IMinionClass"/> on its root or below.</summary>
    public SceneObject? classTemplate;
}
