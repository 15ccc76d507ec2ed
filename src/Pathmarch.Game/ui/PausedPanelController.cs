using Pathmarch.Engine;
using Pathmarch.Game.Core;

namespace Pathmarch.Game.UI;

/// <summary>Shows the paused panel (which dims the level and keeps the pointer off it) exactly while the game is paused.</summary>
public sealed class PausedPanelController : Behaviour
{
    public SceneObject? pausedPanel;

    public void ShowPaused(bool paused) => Panel.SetActive(paused);

    protected override void OnStart() => GameManager.get.OnGamePause.AddListener(ShowPaused);

    private SceneObject Panel => pausedPanel ?? throw new InvalidOperationException($"The paused panel switch on '{Name}' has no panel.");
}
