/*
 * Fixes the order in which the game manager starts and ends gameplay phases. Recording phases
 * replace the game's own in the manager's list, and their events and overridden methods write into
 * one shared list, so the order between an event and the work beside it can be read off directly.
 * The phases must be swapped in before GameStart runs, which is why the harness starts without its
 * automatic start.
 */
using Pathmarch.Engine;
using Pathmarch.Game.Core;

namespace Pathmarch.Game.Tests;

public sealed class PhaseTests
{
    /// <summary>A phase that writes its start and end work, and its events, into a shared record.</summary>
    private sealed class RecordingPhase : GameplayPhase
    {
        private List<string> _record = new();
        private string _label = "";

        public static RecordingPhase Create(string label, List<string> record)
        {
            var phase = new SceneObject(label + " Phase").AddComponent<RecordingPhase>();
            phase._label = label;
            phase._record = record;
            // The listeners write to the same list as the overrides below, which is what makes
            // event and work comparable in order.
            phase.OnPhaseStartEvent.AddListener(() => record.Add(label + " start event"));
            phase.OndPhaseEndEvent.AddListener(() => record.Add(label + " end event"));
            return phase;
        }

        public override void OnPhaseStart() => _record.Add(_label + " start work");

        public override void OnPhaseEnd() => _record.Add(_label + " end work");
    }

    [Fact]
    public void Ending_a_phase_starts_the_next_completely_before_its_own_end_work()
    {
        using var game = new GameHarness().Start(autoStart: false);
        var record = new List<string>();
        var manager = game.Find<GameManager>();
        // Takes out the game's own phases, so that the record and the index concern the recording
        // phases alone.
        manager.gameplayPhases.Clear();
        var draw = RecordingPhase.Create("Draw", record);
        var combat = RecordingPhase.Create("Combat", record);
        manager.gameplayPhases.Add(draw);
        manager.gameplayPhases.Add(combat);
        manager.OnGameStart.AddListener(() => record.Add("game start event"));

        manager.GameStart();
        Assert.Equal(["game start event", "Draw start event", "Draw start work"], record);
        Assert.Equal(1, game.Logged("Game Started!"));
        // The index points at the phase to start next, not at the running one: it is 1 while the
        // first phase runs.
        Assert.Equal(1, manager.currentGameplayPhaseIndex);

        record.Clear();
        draw.EndPhase();
        // The next phase starts inside Draw's EndPhase, between its end event and its end work.
        // End work therefore runs when the following phase is already active and must not undo
        // what that phase has set up.
        Assert.Equal(["Draw end event", "Combat start event", "Combat start work", "Draw end work"], record);
        Assert.Equal(2, manager.currentGameplayPhaseIndex);

        record.Clear();
        combat.EndPhase();
        Assert.Equal(["Combat end event", "Combat end work"], record);
        // After the last phase nothing follows, so the index stays at 2, the number of phases, and
        // does not run on.
        Assert.Equal(2, manager.currentGameplayPhaseIndex);
    }

    [Fact]
    public void A_game_end_does_not_end_the_running_phase()
    {
        using var game = new GameHarness().Start(autoStart: false);
        var record = new List<string>();
        var manager = game.Find<GameManager>();
        manager.gameplayPhases.Clear();
        manager.gameplayPhases.Add(RecordingPhase.Create("Draw", record));

        manager.GameStart();
        manager.GameEnd(true);

        // Ending the game leaves the phase running, and the index shows that no following phase
        // was started; whoever needs the phase closed has to call EndPhase itself.
        Assert.DoesNotContain("Draw end event", record);
        Assert.Equal(1, manager.currentGameplayPhaseIndex);
    }
}
