using Pathmarch.Engine;

namespace Pathmarch.Game.UI;

/// <summary>In development, a key shows and hides an overlay that outlines the screen's safe area; it starts hidden.</summary>
public sealed class SafeAreaRender : Behaviour
{
    public Key activateSafeAreaRenderKey = Key.P;

    public SceneObject? safeAreaRenderObject;

    protected override void OnStart() => Overlay.SetActive(false);

    protected override void OnUpdate()
    {
        if (App.IsEditor && Input.GetKeyDown(activateSafeAreaRenderKey))
        {
            var overlay = Overlay;
            overlay.SetActive(!overlay.ActiveSelf);
        }
    }

    private SceneObject Overlay => safeAreaRenderObject ?? throw new InvalidOperationException($"The safe-area overlay switch on '{Name}' has no overlay.");
}
