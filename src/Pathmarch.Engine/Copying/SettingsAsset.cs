namespace Pathmarch.Engine;

/// <summary>
/// An authored data object (the game's <c>…SO</c> types). Its identity is the object reference: copies of
/// templates share it, never copy it. Content code creates each one once per run.
/// </summary>
public abstract class SettingsAsset
{
    public string Name { get; set; } = "";

    public override string ToString() => string.IsNullOrEmpty(Name) ? GetType().Name : Name;
}
