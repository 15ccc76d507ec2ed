/*
 * Turns short lists of numbers into particle systems along two routes. For the pooled effects,
 * CreateEffects gives Effect a name, a pool size and a recipe method; Effect makes a template,
 * lets the recipe fill it and wraps its root particle system in an asset. For the confetti,
 * BuildConfetti places objects in the scene itself and returns the controller that holds their
 * systems. Both routes end in Particles, which applies the common settings and leaves the system
 * idle; the callers then adjust what its parameters do not cover.
 */
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Content;

/// <summary>
/// The look of every visual effect: the particle templates of the pooled effects with their pool sizes,
/// and the confetti placed in the game scene. Pool sizes follow how many of an effect can be on screen at
/// once (a battalion losing minions together, arrows landing in a volley).
/// </summary>
public static class EffectContent
{
    /// <summary>Builds the pooled effects' templates and assets; called once per run through <see cref="GameEffects.Current"/>.</summary>
    internal static GameEffects CreateEffects() => new(
        heroSpawn: Effect("Hero Spawn", 1, HeroSpawn),
        heroDeath: Effect("Hero Death", 1, HeroDeath),
        heroDamage: Effect("Hero Damage", 4, HeroDamage),
        minionDeath: Effect("Minion Death", 16, MinionDeath),
        gateBurst: Effect("Gate Burst", 4, GateBurst),
        towerExplosion: Effect("Tower Explosion", 3, TowerExplosion),
        projectileImpact: Effect("Projectile Impact", 8, ProjectileImpact),
        coinPickup: Effect("Coin Pick-up", 6, CoinPickup));

    /// <summary>The confetti of a won level, in the scene above the middle of the level.</summary>
    public static ConfettiController BuildConfetti()
    {
        // The children are placed relative to this root, so the left shower at local (-7, 10, 0)
        // stands at (-7, 10, 4) in the world, and moving the root moves the whole display.
        var root = new SceneObject("Confetti");
        root.Transform.Position = new Vector3(0f, 0f, 4f);
        var confetti = root.AddComponent<ConfettiController>();
        // Position and tilt change sign together: -30 at x = -7 leans the shower's up axis towards
        // +X, and 30 at x = 7 leans it towards -X, so both point to the middle. Flipping only one
        // would turn that shower outward.
        confetti.confettiShowers.Add(Shower(root, "Confetti Shower Left", -7f, -30f, Color.FromHex("#FF4FA3"), Color.FromHex("#FFE14F")));
        confetti.confettiShowers.Add(Shower(root, "Confetti Shower Right", 7f, 30f, Color.FromHex("#4FD1FF"), Color.FromHex("#9B5CFF")));

        var explosion = new SceneObject("Confetti Explosion", root.Transform);
        explosion.Transform.LocalPosition = new Vector3(0f, 7f, 0f);
        confetti.confettiExplosion = Particles(explosion, 120, 2.2f, 11f, 0.25f, "#FF5C5C", "#5CFF8A", gravity: -6f, max: 160);
        confetti.confettiExplosion.LifetimeRandomness = 0.3f;
        confetti.confettiExplosion.SpeedRandomness = 0.6f;
        return confetti;
    }

    /// <summary>
    /// The asset keeps the particle system found on the template's own root, looked up after the
    /// recipe has run, so a recipe must put one system there and hang further ones on child
    /// objects.
    /// </summary>
    private static VisualEffectAssetSO Effect(string name, int poolSize, Action<SceneObject> build)
    {
        var template = SceneObject.CreateTemplate(name);
        build(template);
        return new VisualEffectAssetSO
        {
            Name = name,
            effectTemplate = template.GetComponent<ParticleSystem>(),
            poolSize = poolSize,
        };
    }

    /// <summary>
    /// The column sits on the root, where Effect looks for it; the ring gets a child object because
    /// it needs a shape, speed and lifetime of its own. End colours with a last pair of 00 are
    /// transparent, so the particles fade out.
    /// </summary>
    private static void HeroSpawn(SceneObject root)
    {
        var column = Particles(root, 40, 0.9f, 6f, 0.25f, "#4FA3FF", "#FFFFFF00", gravity: -4f, ParticleShape.Cone, max: 48);
        column.ShapeRadius = 0.6f;
        column.ConeAngle = 20f;
        column.SizeOverLifetime = 0f;
        column.LifetimeRandomness = 0.4f;
        column.SpeedRandomness = 0.5f;
        var ring = Particles(new SceneObject("Ring", root.Transform), 24, 0.5f, 4f, 0.3f, "#8CC8FF", "#8CC8FF00", gravity: 0f, ParticleShape.Circle, max: 24);
        ring.ShapeRadius = 0.3f;
    }

    /// <summary>
    /// With no shape given, Particles falls back to a sphere, so the burst leaves in all directions
    /// before gravity pulls it down.
    /// </summary>
    private static void HeroDeath(SceneObject root)
    {
        var burst = Particles(root, 48, 1.1f, 7f, 0.3f, "#2E6FD8", "#1B2A4A00", gravity: -9.81f, max: 48);
        burst.ShapeRadius = 0.4f;
        burst.SpeedRandomness = 0.6f;
        burst.SizeOverLifetime = 0.6f;
    }

    private static void HeroDamage(SceneObject root)
    {
        var flash = Particles(root, 10, 0.35f, 3.5f, 0.18f, "#FF4D4D", "#FFD0D000", gravity: 0f, ParticleShape.Hemisphere, max: 10);
        flash.SizeOverLifetime = 0.3f;
    }

    /// <summary>
    /// Gravity is positive here, so the puff drifts upward instead of falling.
    /// </summary>
    private static void MinionDeath(SceneObject root)
    {
        var puff = Particles(root, 14, 0.6f, 2.2f, 0.35f, "#D9D9D9", "#8A8A8A00", gravity: 1f, ParticleShape.Hemisphere, max: 14);
        puff.ShapeRadius = 0.3f;
        puff.SizeOverLifetime = 1.6f;
        puff.SpeedRandomness = 0.5f;
    }

    private static void GateBurst(SceneObject root)
    {
        var ring = Particles(root, 36, 0.6f, 5f, 0.22f, "#7CF7FF", "#FFFFFF00", gravity: 0f, ParticleShape.Circle, max: 36);
        ring.ShapeRadius = 0.5f;
        var sparkles = Particles(new SceneObject("Sparkles", root.Transform), 16, 0.7f, 5f, 0.16f, "#FFE45C", "#FFFFFF00", gravity: -6f, ParticleShape.Cone, max: 16);
        sparkles.ConeAngle = 30f;
        sparkles.SpeedRandomness = 0.4f;
    }

    /// <summary>
    /// The three systems end at different times: fire after 0.9 seconds, debris after 1.2 and smoke
    /// after about 1.6, so the explosion outlasts the fire on its root. Debris has the same opaque
    /// colour at both ends and does not fade.
    /// </summary>
    private static void TowerExplosion(SceneObject root)
    {
        var fire = Particles(root, 60, 0.9f, 9f, 0.5f, "#FFB23F", "#C2281E00", gravity: -6f, max: 60);
        fire.ShapeRadius = 0.8f;
        fire.SpeedRandomness = 0.7f;
        fire.SizeOverLifetime = 0.2f;
        var smoke = Particles(new SceneObject("Smoke", root.Transform), 20, 1.6f, 2f, 0.8f, "#5A5A5A", "#2B2B2B00", gravity: 1.5f, ParticleShape.Hemisphere, max: 20);
        smoke.ShapeRadius = 0.6f;
        smoke.SizeOverLifetime = 1.8f;
        smoke.LifetimeRandomness = 0.3f;
        var debris = Particles(new SceneObject("Debris", root.Transform), 12, 1.2f, 8f, 0.25f, "#6B4A32", "#6B4A32", gravity: -14f, ParticleShape.Cone, max: 12);
        debris.ConeAngle = 40f;
        debris.SpeedRandomness = 0.5f;
    }

    private static void ProjectileImpact(SceneObject root)
    {
        var sparks = Particles(root, 12, 0.3f, 4f, 0.15f, "#FFF07A", "#FF7A1A00", gravity: -5f, ParticleShape.Hemisphere, max: 12);
        sparks.SizeOverLifetime = 0f;
    }

    private static void CoinPickup(SceneObject root)
    {
        var glitter = Particles(root, 18, 0.5f, 4.5f, 0.2f, "#FFD23F", "#FFF6C200", gravity: -8f, ParticleShape.Cone, max: 18);
        glitter.ConeAngle = 35f;
        glitter.SpeedRandomness = 0.4f;
        glitter.SizeOverLifetime = 0.2f;
    }

    /// <summary>A shower that sprays up and inward from one side for a few seconds and drifts down.</summary>
    private static ParticleSystem Shower(SceneObject root, string name, float x, float tilt, Color start, Color end)
    {
        var shower = new SceneObject(name, root.Transform);
        shower.Transform.LocalPosition = new Vector3(x, 10f, 0f);
        shower.Transform.LocalRotation = MathUtil.Euler(0f, 0f, tilt);
        // Particles takes hex strings while the shower receives ready Color values, so the white
        // passed here is replaced by the two assignments that follow.
        var particles = Particles(shower, 20, 3f, 9f, 0.22f, "#FFFFFF", "#FFFFFF", gravity: -4f, ParticleShape.Cone, max: 256);
        particles.StartColor = start;
        particles.EndColor = end;
        particles.ConeAngle = 25f;
        particles.SpeedRandomness = 0.4f;
        particles.LifetimeRandomness = 0.3f;
        // 60 a second for 2.5 seconds adds 150 particles to the burst of 20; the total of 170 fits
        // under the cap of 256, which leaves room to raise the rate a little.
        particles.EmissionRate = 60f;
        particles.Duration = 2.5f;
        return particles;
    }

    /// <summary>A one-shot burst that plays only when told to.</summary>
    private static ParticleSystem Particles(
        SceneObject owner, int burst, float lifetime, float speed, float size, string startColor, string endColor,
        float gravity, ParticleShape shape = ParticleShape.Sphere, int max = 64)
    {
        var particles = owner.AddComponent<ParticleSystem>();
        particles.BurstCount = burst;
        particles.Lifetime = lifetime;
        particles.Speed = speed;
        particles.Size = size;
        particles.StartColor = Color.FromHex(startColor);
        particles.EndColor = Color.FromHex(endColor);
        particles.Gravity = new Vector3(0f, gravity, 0f);
        particles.Shape = shape;
        // The cap has to be at least the burst for the whole burst to show; a caller with more
        // than 64 particles must pass its own, as the confetti explosion does with 160 for 120.
        particles.MaxParticles = max;
        particles.PlayOnAwake = false;
        return particles;
    }
}
