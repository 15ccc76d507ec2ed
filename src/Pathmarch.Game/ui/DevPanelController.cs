using Pathmarch.Engine;
using Pathmarch.Game.Core;

namespace Pathmarch.Game.UI;

/// <summary>The development panel on its own object: shown and hidden by its button, it moves between levels.</summary>
public sealed class DevPanelController : Behaviour
{
    public const string UnlockMessage = "Pebble unlocked";

    /// <summary>The button outside the panel that shows and hides it.</summary>
    public Button? devPanelButton;

    public GameManager? gameManager;

    public void OnToogleDevPanel() => SceneObject.SetActive(!SceneObject.ActiveSelf);

    public void OnUnlockPebble() => Log.Info(UnlockMessage);

    /// <summary>Records the move on and reloads; without a win the same level plays again.</summary>
    public void OnNextLevel() => Manager.GoToNextLevel(false);

    public void OnPrevLevel() => Manager.GoToPreviousLevel();

    protected override void OnCreate() => gameManager = GameManager.get;

    private GameManager Manager => gameManager ?? throw new InvalidOperationException($"The development panel on '{Name}' has no game manager.");
}
