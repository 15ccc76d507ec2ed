using Pathmarch.Engine;

namespace Pathmarch.Game.Core;

/// <summary>
/// Starts the game by itself a few frames after the scene has started, as a landing screen in its start-at-once
/// mode does: the level's first phase begins without a press. A game started by something else first is left
/// alone (a second start would skip a phase); switched off (disabled) before then, it starts nothing.
/// </summary>
public sealed class GameAutoStart : Behaviour
{
    public int framesBeforeStart = 2;

    public bool started;

    private int _framesWaited;

    protected override void OnStart() => GameManager.get.OnGameStart.AddListener(() => started = true);

    protected override void OnUpdate()
    {
        if (started)
        {
            // Nothing is left to do: off the per-frame list for the rest of the level.
            Enabled = false;
            return;
        }

        if (_framesWaited < framesBeforeStart)
        {
            _framesWaited++;
            return;
        }

        GameManager.get.GameStart();
    }
}
