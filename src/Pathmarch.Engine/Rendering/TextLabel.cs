namespace Pathmarch.Engine;

/// <summary>
/// Text drawn in the world, centred on the object: turned to face the camera when <see cref="Billboard"/>,
/// otherwise lying in the object's local XY plane with its face looking along local −Z.
/// </summary>
public sealed class TextLabel : RenderComponent
{
    public string Text = "";

    public Color Color = Color.White;

    /// <summary>The height of a line of text in world units, before the transform's scale.</summary>
    public float FontSize = 1f;

    /// <summary>Whether the text always faces the camera.</summary>
    public bool Billboard = true;

    private protected override void Register(RenderView view) => view.Labels.Add(this);

    private protected override void Unregister(RenderView view) => view.Labels.Remove(this);
}
