using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Game.Content;

/// <summary>The trail that thrown things leave in the air: a looping emitter of still particles in world space.</summary>
public static class TrailContent
{
    /// <summary>A trail under <paramref name="parent"/> at <paramref name="localPosition"/>, playing from the start.</summary>
    public static ParticleSystem Add(Transform parent, Vector3 localPosition, float rate, float lifetime, float size, float sizeOverLifetime, Color start, Color end, int maxParticles)
    {
        var trailObject = new SceneObject("Trail", parent);
        trailObject.Transform.LocalPosition = localPosition;
        var trail = trailObject.AddComponent<ParticleSystem>();
        trail.BurstCount = 0;
        trail.EmissionRate = rate;
        trail.Lifetime = lifetime;
        trail.Speed = 0f;
        trail.Size = size;
        trail.SizeOverLifetime = sizeOverLifetime;
        trail.StartColor = start;
        trail.EndColor = end;
        trail.Looping = true;
        trail.PlayOnAwake = true;
        trail.MaxParticles = maxParticles;
        trail.SimulateInWorldSpace = true;
        return trail;
    }
}
