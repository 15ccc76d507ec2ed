/*
 * Turns visible particles into quads on the brush, between a single BeginWorld and End. The quads
 * are built from the view's Right and Up, so SceneView.Capture must already have run for this
 * frame's camera.
 */
using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Desktop;

/// <summary>Draws every live particle as a camera-facing square of its size and colour, all systems in one batch.</summary>
internal sealed class ParticlePass
{
    private readonly GeometryBrush _brush;

    public ParticlePass(GeometryBrush brush) => _brush = brush;

    public void Draw(RenderList<ParticleSystem> systems, SceneView view)
    {
        _brush.BeginWorld();
        for (var s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            if (!system.IsVisible)
            {
                continue;
            }

            var particles = system.Particles;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var particle = ref particles[i];
                if (particle.Size <= 0f || particle.Color.A <= 0f)
                {
                    continue;
                }

                // Size is the full edge length: a size of 2 gives half 1, so the corners lie 1
                // unit either side of the position along both camera axes.
                var half = particle.Size * 0.5f;
                var right = view.Right * half;
                var up = view.Up * half;
                var p = particle.Position;
                _brush.Quad(p - right - up, p + right - up, p + right + up, p - right + up, RenderColor.From(particle.Color));
            }
        }

        _brush.End();
    }
}
