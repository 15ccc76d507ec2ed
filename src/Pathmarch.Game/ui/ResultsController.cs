using Pathmarch.Engine;
using Pathmarch.Game.Core;

namespace Pathmarch.Game.UI;

/// <summary>
/// The results screen: once the game has ended, the win panel with the next button or the lose panel with the
/// retry button. On a win the game manager has already stored the progression, so next loads the following
/// level; retry plays this one again.
/// </summary>
public sealed class ResultsController : Behaviour
{
    public SceneObject? winPanel;

    public SceneObject? winHeader;

    public Button? nextButton;

    public SceneObject? loosePanel;

    public SceneObject? loseHeader;

    public Button? retryButton;

    public UIManager? uiManager;

    public void OnNextButtonPress() => Coordinator.OnNextButtonPress();

    public void OnRetryButtonPress() => Coordinator.OnRetryButtonPress();

    public void ActivateWinPanel() => Required(winPanel, nameof(winPanel)).SetActive(true);

    public void ActivateLosePanel() => Required(loosePanel, nameof(loosePanel)).SetActive(true);

    protected override void OnCreate()
    {
        uiManager = GameManager.get.uiManager;
        Required(nextButton, nameof(nextButton)).OnClick.AddListener(OnNextButtonPress);
        Required(retryButton, nameof(retryButton)).OnClick.AddListener(OnRetryButtonPress);
        var coordinator = Coordinator;
        coordinator.OnGameEndWinEvent.AddListener(ActivateWinPanel);
        coordinator.OnGameEndLoseEvent.AddListener(ActivateLosePanel);
    }

    private UIManager Coordinator => uiManager ?? throw new InvalidOperationException($"The results screen on '{Name}' has no screens' coordinator: the game manager's uiManager is not set.");

    private T Required<T>(T? reference, string field) where T : class
        => reference ?? throw new InvalidOperationException($"The results screen on '{Name}' has no {field}.");
}
