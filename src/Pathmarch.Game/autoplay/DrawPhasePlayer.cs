/*
 * Play runs once a frame while the overlay shows and queues at most one drag or one tap per call,
 * then waits until the input queue is empty before it looks again. Progress is read from the
 * battalions themselves, so one whose drag left it without a path is drawn again, and the play
 * button is tapped only when none is waiting.
 */
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Battalions;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Autoplay;

/// <summary>
/// Plays the draw phase: draws a path for each of the player's battalions that has none, one drag at a time,
/// then taps the play button once it is live.
/// </summary>
internal sealed class DrawPhasePlayer
{
    private const float Spacing = 0.5f;
    private const float ScreenMargin = 6f;
    private const int SettleFrames = 20;

    private readonly RoutePlanner _planner = new();
    private readonly List<Vector3> _route = new();
    private readonly List<Vector2> _strokes = new();
    private DrawPhaseGUIController? _overlay;
    private int _framesShown;
    private bool _playTapped;

    /// <summary>True while the draw phase's overlay is on screen.</summary>
    public static bool IsShowing(DrawPhaseGUIController? overlay)
        => overlay.Exists() && overlay.playButtons.Exists() && overlay.playButtons.SceneObject.ActiveInHierarchy;

    public void Play(World world, SceneView view, DrawPhaseGUIController overlay)
    {
        var input = world.Input.Script!;
        // A different overlay object marks a new draw phase, so the wait, the tap flag and the
        // planner start afresh. With the same object _playTapped stays set, which limits play to
        // one tap.
        if (!ReferenceEquals(overlay, _overlay))
        {
            _overlay = overlay;
            _framesShown = 0;
            _playTapped = false;
            _planner.Reset();
        }

        _framesShown++;
        // The count is raised first, so calls 1 to 19 only wait and the 20th may act. Pending
        // events must drain because HasPath cannot yet reflect a drag that is still queued.
        if (_framesShown < SettleFrames || input.PendingCount > 0 || _playTapped || Camera.Main is not { } camera)
        {
            return;
        }

        var waiting = NextWithoutPath(view);
        if (waiting is not null)
        {
            Draw(input, camera, view, waiting);
            return;
        }

        if (ButtonTapper.IsLive(overlay.playButton))
        {
            ButtonTapper.Tap(input, overlay.playButton!);
            _playTapped = true;
        }
    }

    private static MinionBattalionController? NextWithoutPath(SceneView view)
    {
        foreach (var battalion in view.Battalions)
        {
            if (!battalion.HasPath() && SceneView.TeamOf(battalion) == SceneView.PlayerTeam)
            {
                return battalion;
            }
        }

        return null;
    }

    /// <summary>
    /// Needs at least one point in the planned route, as the first is read unconditionally and
    /// starts the stroke without a visibility test.
    /// </summary>
    private void Draw(ScriptedInputDriver input, Camera camera, SceneView view, MinionBattalionController battalion)
    {
        _planner.Plan(view, battalion, _route);
        _strokes.Clear();
        _strokes.Add(OnScreen(camera, _route[0]));
        for (var corner = 1; corner < _route.Count; corner++)
        {
            var from = _route[corner - 1];
            var to = _route[corner];
            // Rounds up so that steps are never longer than Spacing: corners 1.2 apart give 2.4,
            // hence 3 steps of 0.4. The minimum of 1 keeps a point for corners that coincide.
            var steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(from, to) / Spacing));
            for (var step = 1; step <= steps; step++)
            {
                var screen = camera.WorldToScreenPoint(Vector3.Lerp(from, to, step / (float)steps));
                if (!Visible(screen))
                {
                    // The break leaves only the inner loop, so this ends the outer one too. The
                    // stroke stops at its last visible point instead of skipping the hidden
                    // stretch and cutting across.
                    corner = _route.Count;
                    break;
                }

                _strokes.Add(new Vector2(screen.X, screen.Y));
            }
        }

        input.Press(_strokes[0]);
        for (var i = 1; i < _strokes.Count; i++)
        {
            input.Move(_strokes[i]);
        }

        input.Release();
    }

    private static Vector2 OnScreen(Camera camera, Vector3 point)
    {
        var screen = camera.WorldToScreenPoint(point);
        return new Vector2(screen.X, screen.Y);
    }

    private static bool Visible(Vector3 screen)
        => screen.Z > 0f
            && screen.X >= ScreenMargin && screen.X <= Screen.Width - ScreenMargin
            && screen.Y >= ScreenMargin && screen.Y <= Screen.Height - ScreenMargin;
}
