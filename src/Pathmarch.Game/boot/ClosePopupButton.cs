using Pathmarch.Engine;

namespace Pathmarch.Game.Boot;

/// <summary>Hides <see cref="popup"/> when the button on the same object is clicked.</summary>
public sealed class ClosePopupButton : Behaviour
{
    public SceneObject? popup;

    protected override void OnCreate() => SceneObject.GetComponent<Button>()?.OnClick.AddListener(Close);

    private void Close() => popup?.SetActive(false);
}
