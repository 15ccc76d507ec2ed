using Pathmarch.Engine;
using Pathmarch.Game.Core;

namespace Pathmarch.Game.Hero;

/// <summary>Keeps the touch-input layer (the joystick's layer) hidden until the game has started.</summary>
public sealed class PlayerControlsGUIController : Behaviour
{
    /// <summary>The object that holds the touch-input layer.</summary>
    public SceneObject? tCKInput;

    private SceneObject TouchInput
        => tCKInput ?? throw new InvalidOperationException($"The controls interface on '{Name}' has no touch-input layer.");

    protected override void OnStart()
    {
        TouchInput.SetActive(false);
        var game = GameManager.get;
        if (!game.Exists())
        {
            throw new InvalidOperationException($"The controls interface on '{Name}' has no game manager whose start would show the touch-input layer.");
        }

        game.OnGameStart.AddListener(ShowTouchInput);
    }

    private void ShowTouchInput() => TouchInput.SetActive(true);
}
