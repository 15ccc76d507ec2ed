using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Core;

namespace Pathmarch.Game.UI;

/// <summary>
/// The outcome of a level once the game has ended: a panel with the result and one button, to the next level
/// after a win (whose progress the game manager has stored) or to a retry of this one after a loss.
/// </summary>
public sealed class ResultPanelController : Behaviour
{
    public const string WinTitle = "Level complete!";
    public const string LoseTitle = "Level failed";
    public const string NextLabel = "Next";
    public const string RetryLabel = "Retry";
    public const float PopSeconds = 0.3f;

    public SceneObject? panel;

    public Transform? card;

    public Text? title;

    public Button? button;

    public Text? buttonLabel;

    /// <summary>The outcome shown: true after a win.</summary>
    public bool won;

    /// <summary>Shows the result of a level that ended in a win (<paramref name="win"/>) or a loss.</summary>
    public void Show(bool win)
    {
        won = win;
        Required(title, nameof(title)).Value = win ? WinTitle : LoseTitle;
        Required(buttonLabel, nameof(buttonLabel)).Value = win ? NextLabel : RetryLabel;
        Required(panel, nameof(panel)).SetActive(true);
        var shown = Required(card, nameof(card));
        shown.TweenScale(shown.LocalScale, PopSeconds).From(Vector3.Zero);
    }

    /// <summary>The next level after a win, the same level again after a loss.</summary>
    public void OnButtonPress()
    {
        if (won)
        {
            GameManager.get.GoToNextLevel(false);
        }
        else
        {
            GameManager.get.RestartGame();
        }
    }

    protected override void OnStart()
    {
        Required(panel, nameof(panel)).SetActive(false);
        Required(button, nameof(button)).OnClick.AddListener(OnButtonPress);
        GameManager.get.OnGameEnd.AddListener(Show);
    }

    private T Required<T>(T? reference, string field) where T : class
        => reference ?? throw new InvalidOperationException($"The result panel on '{Name}' has no {field}.");
}
