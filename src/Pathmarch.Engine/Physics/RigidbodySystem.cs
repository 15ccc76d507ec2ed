using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// The body step (step 9, after navigation): applies requested moves, integrates the velocity of
/// non-kinematic bodies and pushes those out of solid colliders on objects without a rigid body.
/// </summary>
/// <remarks>
/// Push-out works across the ground (XZ) with footprints (<see cref="Footprint"/>). A contact whose
/// height overlap is smaller than its ground overlap is the body standing on (or under) the obstacle rather
/// than walking into it; it is left alone, except that a body using gravity is lifted onto what it stands on.
/// Bodies do not push each other.
/// </remarks>
internal sealed class RigidbodySystem : IFrameSystem
{
    /// <summary>A body mark: not kinematic, so moved by its velocity and pushed out every step.</summary>
    public const byte Dynamic = 1;

    /// <summary>A body mark: told to move or turn since the last step.</summary>
    public const byte Requested = 2;

    private const int MaxPushIterations = 4;

    private readonly PhysicsWorld _physics;
    private readonly TimeState _clock;
    private readonly List<int> _candidates = new();

    public RigidbodySystem(PhysicsWorld physics, TimeState clock)
    {
        _physics = physics;
        _clock = clock;
    }

    public FrameStage Stage => FrameStage.Bodies;

    public void Run()
    {
        var bodies = _physics.Bodies;
        if (bodies.Count > 0)
        {
            _physics.PrepareQuery();
            var dt = _clock.DeltaTime;
            var marks = _physics.BodyMarks;

            // A kinematic body that was not told to move has nothing to do, and most of a crowd is like that, so
            // only marked bodies are visited, in body order.
            for (var i = 0; i < bodies.Count; i++)
            {
                if (marks[i] == 0)
                {
                    continue;
                }

                marks[i] &= unchecked((byte)~Requested);
                Move(bodies[i], dt);
            }

            _candidates.Clear();
        }

        _physics.MarkMoved();
    }

    private static bool IsStaticObstacle(Collider collider, Collider own)
        => !collider.IsTrigger && collider.Body is null && collider.IsLive && !ReferenceEquals(collider.SceneObject, own.SceneObject);

    private void Move(Rigidbody body, float dt)
    {
        var hasPosition = body.TakeTargetPosition(out var position);
        var hasRotation = body.TakeTargetRotation(out var rotation);

        if ((body.IsKinematic && !hasPosition && !hasRotation) || !body.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        var transform = body.Transform;
        if (hasPosition)
        {
            transform.Position = position;
        }
        else if (!body.IsKinematic)
        {
            if (body.UseGravity)
            {
                body.Velocity += _physics.Gravity * dt;
            }

            if (body.Velocity != Vector3.Zero)
            {
                transform.Position += body.Velocity * dt;
            }
        }

        if (hasRotation)
        {
            transform.Rotation = rotation;
        }

        if (!body.IsKinematic)
        {
            PushOutOfObstacles(body);
        }
    }

    private void PushOutOfObstacles(Rigidbody body)
    {
        var colliders = body.Colliders;
        for (var iteration = 0; iteration < MaxPushIterations; iteration++)
        {
            var moved = false;
            for (var i = 0; i < colliders.Count; i++)
            {
                var own = colliders[i];
                if (own.IsTrigger || !own.IsLive)
                {
                    continue;
                }

                own.RefreshShape();
                moved |= PushOutOf(body, own);
            }

            if (!moved)
            {
                return;
            }
        }
    }

    /// <summary>Moves the body out of every static obstacle that <paramref name="own"/> overlaps; true when it moved.</summary>
    private bool PushOutOf(Rigidbody body, Collider own)
    {
        var contact = new Contact(Footprint.Of(own.Shape));
        var snapshot = _physics.Snapshot;
        _physics.GatherIndexed(own.Shape.Min, own.Shape.Max, _candidates);
        for (var i = 0; i < _candidates.Count; i++)
        {
            var obstacle = snapshot.ColliderAt(_candidates[i]);
            if (IsStaticObstacle(obstacle, own))
            {
                contact.Resolve(body, snapshot.ShapeAt(_candidates[i]));
            }
        }

        var unindexed = _physics.Unindexed;
        for (var i = 0; i < unindexed.Count; i++)
        {
            if (IsStaticObstacle(unindexed[i], own))
            {
                contact.Resolve(body, unindexed[i].Shape);
            }
        }

        if (contact.Total == Vector3.Zero)
        {
            return false;
        }

        body.Transform.Position += contact.Total;
        return true;
    }

    /// <summary>Keeps the body from pressing on into the obstacle it was pushed out of, so it slides along it.</summary>
    private static void RemoveVelocityInto(Rigidbody body, Vector2 push)
    {
        var length = push.Length();
        if (length < 1e-6f)
        {
            return;
        }

        var normal = push / length;
        var flat = new Vector2(body.Velocity.X, body.Velocity.Z);
        var into = Vector2.Dot(flat, normal);
        if (into < 0f)
        {
            flat -= normal * into;
            body.Velocity = new Vector3(flat.X, body.Velocity.Y, flat.Y);
        }
    }

    /// <summary>The push-out of one collider of a body: its footprint, moved along as each obstacle pushes it, and the total move.</summary>
    private struct Contact
    {
        public Footprint Footprint;
        public Vector3 Total;

        public Contact(Footprint footprint) => Footprint = footprint;

        public void Resolve(Rigidbody body, in ColliderShape obstacleShape)
        {
            var obstacle = Footprint.Of(obstacleShape);
            var height = Footprint.VerticalOverlap(obstacle);
            if (height <= 0f || !PushOut.Separate(Footprint, obstacle, out var push))
            {
                return;
            }

            if (height >= push.Length())
            {
                Total += new Vector3(push.X, 0f, push.Y);
                Footprint.Center += push;
                RemoveVelocityInto(body, push);
                return;
            }

            if (body.UseGravity && Footprint.MinY + Footprint.MaxY > obstacle.MinY + obstacle.MaxY)
            {
                Total.Y += height;
                Footprint.MinY += height;
                Footprint.MaxY += height;
                body.Velocity.Y = MathF.Max(0f, body.Velocity.Y);
            }
        }
    }
}
