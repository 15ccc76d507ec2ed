using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// A particle emitter simulated by the engine in step 9 of the frame, on game time (frozen while the time
/// scale is 0 or the object is inactive), with the world's seeded random numbers. <see cref="Play"/> emits
/// <see cref="BurstCount"/> particles at once and then <see cref="EmissionRate"/> per second for
/// <see cref="Duration"/> seconds, again and again when <see cref="Looping"/>. Particles live in an
/// array of <see cref="MaxParticles"/> allocated at the first emission; emission beyond it is dropped.
/// </summary>
public sealed class ParticleSystem : Component, IViewSlot
{
    /// <summary>How many bytes this system's own record spans, read ahead by the particle step.</summary>
    internal const int RecordBytes = 192;

    private const float AgeTolerance = 1e-5f;

    // The size of a particle, as the particle step reads the live ones.
    private const int ParticleBytes = 64;

    /// <summary>Particles emitted at once by <see cref="Play"/> and at the start of every loop.</summary>
    public int BurstCount = 10;

    /// <summary>Seconds a particle lives at most.</summary>
    public float Lifetime = 1f;

    /// <summary>0 to 1: each particle's lifetime is <see cref="Lifetime"/> less a random part of up to this fraction.</summary>
    public float LifetimeRandomness;

    /// <summary>Start speed in metres per second, away from the emitter as <see cref="Shape"/> directs.</summary>
    public float Speed = 5f;

    /// <summary>0 to 1: each particle's speed is <see cref="Speed"/> less a random part of up to this fraction.</summary>
    public float SpeedRandomness;

    /// <summary>Edge length in metres of a new particle.</summary>
    public float Size = 0.2f;

    /// <summary>The size factor at the end of a particle's life, reached linearly (1 keeps the size, 0 shrinks to nothing).</summary>
    public float SizeOverLifetime = 1f;

    public Color StartColor = Color.White;

    /// <summary>The colour at the end of a particle's life, reached linearly from <see cref="StartColor"/>.</summary>
    public Color EndColor = Color.White;

    /// <summary>Acceleration of every particle in world space, metres per second squared (e.g. (0, −9.81, 0)).</summary>
    public Vector3 Gravity;

    public ParticleShape Shape = ParticleShape.Sphere;

    /// <summary>The radius of the emitting ball or disc, metres (0 emits from the object's position).</summary>
    public float ShapeRadius;

    /// <summary>For <see cref="ParticleShape.Cone"/>: the largest angle in degrees between a particle's direction and local +Y.</summary>
    public float ConeAngle = 25f;

    /// <summary>Particles per second while emitting; 0 makes a burst-only system.</summary>
    public float EmissionRate;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 1f;

    /// <summary>Whether emission starts a new cycle, with a new burst, each time <see cref="Duration"/> passes.</summary>
    public bool Looping;

    /// <summary>Whether the system plays (without its children) as soon as it becomes live.</summary>
    public bool PlayOnAwake;

    /// <summary>The most particles alive at once; the storage is this long.</summary>
    public int MaxParticles = 256;

    /// <summary>
    /// True: particles stay where they were emitted when the object moves. False: they move and turn with
    /// the object (they are simulated relative to its position and rotation).
    /// </summary>
    public bool SimulateInWorldSpace = true;

    private Particle[]? _particles;
    private RenderList<ParticleSystem>? _list;

    /// <summary>Set by a particle step whose drawn values are not worked out yet; they are, from the pose the step saw.</summary>
    private bool _refreshPending;
    private Vector3 _stepOrigin;
    private Quaternion _stepRotation;
    private int _count;
    private bool _emitting;
    private float _cycleTime;
    private float _emissionDebt;
    private int _viewSlot = -1;

    private enum TreeAction
    {
        Play,
        Stop,
        Clear,
    }

    /// <summary>True while the system emits or any of its particles is alive.</summary>
    public bool IsPlaying => _emitting || _count > 0;

    /// <summary>True from <see cref="Play"/> until emission ends (its duration passes without looping, or <see cref="Stop"/>).</summary>
    public bool IsEmitting => _emitting;

    public int ParticleCount => _count;

    /// <summary>
    /// The live particles, for drawing. Valid until the next frame step or emission. The particle step only ages and
    /// moves particles; their drawn position, size and colour are brought up to date here, on the first read after it.
    /// </summary>
    public ReadOnlySpan<Particle> Particles
    {
        get
        {
            if (_particles is null)
            {
                return ReadOnlySpan<Particle>.Empty;
            }

            RefreshPending();
            return new ReadOnlySpan<Particle>(_particles, 0, _count);
        }
    }

    /// <summary>Has live particles, on an object active in the hierarchy, not destroyed and not part of a template.</summary>
    public bool IsVisible => _count > 0 && !IsDestroyed && !SceneObject.IsTemplate && SceneObject.ActiveInHierarchy;

    int IViewSlot.ViewSlot
    {
        get => _viewSlot;
        set => _viewSlot = value;
    }

    /// <summary>
    /// Emits the burst and starts a new emission cycle (even when already playing; live particles stay).
    /// With <paramref name="withChildren"/>, the particle systems on every descendant play too.
    /// </summary>
    public void Play(bool withChildren = true) => Apply(TreeAction.Play, withChildren);

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop(bool withChildren = true) => Apply(TreeAction.Stop, withChildren);

    /// <summary>Removes every live particle at once; emission goes on if it was running.</summary>
    public void Clear(bool withChildren = true) => Apply(TreeAction.Clear, withChildren);

    /// <summary>Emits <paramref name="count"/> particles now, whether or not the system is playing.</summary>
    public void Emit(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (IsDestroyed)
        {
            return;
        }

        CheckPlayable();
        EmitParticles(count);
    }

    internal override void OnAttached()
    {
        _list = RenderView.Of(SceneObject.World).ParticleSystems;
        _list.Add(this);
        _list.SetAwake(this, IsPlaying);
        SceneObject.World.GetSystem(static world => new ParticleSimulation(world));

        // Pools make their copies at set-up; a copy's first burst later in play then costs no storage of its own.
        if (_particles is null && MaxParticles > 0)
        {
            Allocate();
        }

        if (!PlayOnAwake)
        {
            return;
        }

        // Becoming live happens inside AddComponent, Instantiate or SetActive; bad settings must not break those.
        try
        {
            PlaySelf();
        }
        catch (InvalidOperationException exception)
        {
            SceneObject.World.Log.Error(exception.Message);
        }
    }

    /// <summary>A system left holding particles when its object was switched off goes on with them.</summary>
    internal override void OnReactivated() => _list?.SetAwake(this, IsPlaying);

    internal override void OnDetached()
    {
        RenderView.Of(SceneObject.World).ParticleSystems.Remove(this);
        _list = null;
        _emitting = false;
        _count = 0;
    }

    /// <summary>Advances live particles by <paramref name="dt"/> seconds of game time, then emits what this slice of the cycle owes.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f || (_count == 0 && !_emitting) || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        // Every live particle is worked out again from this step, so what an earlier step left pending is dropped.
        _refreshPending = false;
        var transform = Transform;
        var origin = transform.Position;
        var rotation = transform.Rotation;
        var gravity = SimulateInWorldSpace ? Gravity : Vector3.Transform(Gravity, Quaternion.Conjugate(rotation));
        var particles = _particles!;
        var i = 0;
        while (i < _count)
        {
            ref var particle = ref particles[i];
            particle.Age += dt;
            if (particle.Age + AgeTolerance >= particle.Lifetime)
            {
                particles[i] = particles[--_count];
                continue;
            }

            particle.SimVelocity += gravity * dt;
            particle.SimPosition += particle.SimVelocity * dt;
            i++;
        }

        if (_emitting)
        {
            Emission(dt);
        }

        // Particles emitted just now were worked out from this same pose; working them out again gives the same values.
        _stepOrigin = origin;
        _stepRotation = rotation;
        _refreshPending = _count > 0;
    }

    /// <summary>
    /// Starts loading what <see cref="Simulate"/> reads besides this record: the object's activity, the transform and
    /// the live particles.
    /// </summary>
    internal void ReachParts()
    {
        CacheLines.Fetch(SceneObject, SceneObject.ActivityFetchBytes);
        CacheLines.Fetch(Transform, Transform.FetchBytes);
        if (_count > 0)
        {
            CacheLines.Fetch(_particles, (_count + 1) * ParticleBytes);
        }
    }

    /// <summary>Starts loading the parent of this system's transform, which the world pose the particle step reads comes from.</summary>
    internal void ReachParent() => CacheLines.Fetch(Transform.Parent, Transform.FetchBytes);

    private static void ApplyToDescendants(Transform transform, TreeAction action)
    {
        for (var c = 0; c < transform.ChildCount; c++)
        {
            var child = transform.GetChild(c);
            var components = child.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is ParticleSystem system && !system.IsDestroyed)
                {
                    system.ApplySelf(action);
                }
            }

            ApplyToDescendants(child, action);
        }
    }

    private void Apply(TreeAction action, bool withChildren)
    {
        if (IsDestroyed)
        {
            return;
        }

        ApplySelf(action);
        if (withChildren)
        {
            ApplyToDescendants(Transform, action);
        }
    }

    private void ApplySelf(TreeAction action)
    {
        switch (action)
        {
            case TreeAction.Play:
                PlaySelf();
                break;
            case TreeAction.Stop:
                _emitting = false;
                break;
            case TreeAction.Clear:
                _count = 0;
                break;
        }
    }

    private void PlaySelf()
    {
        CheckPlayable();
        _cycleTime = 0f;
        _emissionDebt = 0f;
        _emitting = Looping || EmissionRate > 0f;
        if (_emitting)
        {
            _list?.SetAwake(this, true);
        }
        EmitParticles(BurstCount);
    }

    private void Emission(float dt)
    {
        var remaining = dt;
        while (remaining > 0f)
        {
            if (Duration <= 0f)
            {
                _emitting = false;
                return;
            }

            var slice = MathF.Min(remaining, Duration - _cycleTime);
            _emissionDebt += EmissionRate * slice;
            var due = (int)_emissionDebt;
            _emissionDebt -= due;
            EmitParticles(due);
            _cycleTime += slice;
            remaining -= slice;
            if (_cycleTime + AgeTolerance < Duration)
            {
                continue;
            }

            if (!Looping)
            {
                _emitting = false;
                return;
            }

            _cycleTime = 0f;
            EmitParticles(BurstCount);
        }
    }

    private void EmitParticles(int count)
    {
        if (count <= 0)
        {
            return;
        }

        // The particles already live keep the pose of the step that moved them, whatever the emitter does now.
        RefreshPending();

        if (_particles is null || _particles.Length != MaxParticles)
        {
            Allocate();
        }

        _list?.SetAwake(this, true);
        var particles = _particles!;
        var random = SceneObject.World.Rand;
        var transform = Transform;
        var origin = transform.Position;
        var rotation = transform.Rotation;
        for (var n = 0; n < count && _count < particles.Length; n++)
        {
            ref var particle = ref particles[_count++];
            Spawn(ref particle, random, origin, rotation);
        }
    }

    private void Spawn(ref Particle particle, RandomSource random, Vector3 origin, Quaternion rotation)
    {
        Vector3 offset;
        Vector3 direction;
        switch (Shape)
        {
            case ParticleShape.Hemisphere:
                direction = random.OnUnitSphere;
                direction.Y = MathF.Abs(direction.Y);
                offset = direction * (ShapeRadius * random.Value);
                break;
            case ParticleShape.Cone:
            {
                var disc = random.InsideUnitCircle * ShapeRadius;
                offset = new Vector3(disc.X, 0f, disc.Y);
                var cosAngle = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * (MathF.PI / 180f));
                var y = random.Range(cosAngle, 1f);
                var ring = MathF.Sqrt(MathF.Max(0f, 1f - (y * y)));
                var turn = random.Range(0f, MathF.Tau);
                direction = new Vector3(ring * MathF.Cos(turn), y, ring * MathF.Sin(turn));
                break;
            }

            case ParticleShape.Circle:
            {
                var turn = random.Range(0f, MathF.Tau);
                direction = new Vector3(MathF.Cos(turn), 0f, MathF.Sin(turn));
                offset = direction * (ShapeRadius * MathF.Sqrt(random.Value));
                break;
            }

            default:
                direction = random.OnUnitSphere;
                offset = direction * (ShapeRadius * random.Value);
                break;
        }

        var speed = Speed * (1f - (Math.Clamp(SpeedRandomness, 0f, 1f) * random.Value));
        particle.Age = 0f;
        particle.Lifetime = Lifetime * (1f - (Math.Clamp(LifetimeRandomness, 0f, 1f) * random.Value));
        if (SimulateInWorldSpace)
        {
            particle.SimPosition = origin + Vector3.Transform(offset, rotation);
            particle.SimVelocity = Vector3.Transform(direction, rotation) * speed;
        }
        else
        {
            particle.SimPosition = offset;
            particle.SimVelocity = direction * speed;
        }

        Refresh(ref particle, origin, rotation);
    }

    private void RefreshPending()
    {
        if (!_refreshPending)
        {
            return;
        }

        _refreshPending = false;
        var particles = _particles!;
        for (var i = 0; i < _count; i++)
        {
            Refresh(ref particles[i], _stepOrigin, _stepRotation);
        }
    }

    private void Refresh(ref Particle particle, Vector3 origin, Quaternion rotation)
    {
        var t = particle.Lifetime > 0f ? MathF.Min(particle.Age / particle.Lifetime, 1f) : 1f;
        particle.Size = Size * (1f + ((SizeOverLifetime - 1f) * t));
        particle.Color = Color.Lerp(StartColor, EndColor, t);
        particle.Position = SimulateInWorldSpace ? particle.SimPosition : origin + Vector3.Transform(particle.SimPosition, rotation);
    }

    private void Allocate()
    {
        var storage = new Particle[MaxParticles];
        _count = Math.Min(_count, storage.Length);
        if (_particles is not null)
        {
            Array.Copy(_particles, storage, _count);
        }

        _particles = storage;
    }

    private void CheckPlayable()
    {
        if (SceneObject.IsTemplate)
        {
            throw new InvalidOperationException($"The particle system on template '{Name}' cannot play: play a copy of the template.");
        }

        if (MaxParticles <= 0)
        {
            throw new InvalidOperationException($"The particle system on '{Name}' has MaxParticles {MaxParticles}; it must be at least 1.");
        }

        if (!(Lifetime > 0f))
        {
            throw new InvalidOperationException($"The particle system on '{Name}' has Lifetime {Lifetime}; it must be above 0 seconds.");
        }

        if ((Looping || EmissionRate > 0f) && !(Duration > 0f))
        {
            throw new InvalidOperationException($"The particle system on '{Name}' has Duration {Duration}; an emitting or looping system needs one above 0 seconds.");
        }
    }
}
