using System.Runtime.CompilerServices;

namespace Pathmarch.Engine;

/// <summary>
/// What a renderer reads after each frame: the world's live render components by kind. Components join
/// when they first become live on an active object (templates never do) and leave when destroyed; an
/// entry may still be hidden, so draw only those whose <c>IsVisible</c> is true.
/// </summary>
public sealed class RenderView
{
    private static readonly ConditionalWeakTable<World, RenderView> s_views = new();

    private RenderView()
    {
    }

    public RenderList<ShapeRenderer> Shapes { get; } = new();

    public RenderList<SpriteRenderer> Sprites { get; } = new();

    public RenderList<LineRenderer> Lines { get; } = new();

    public RenderList<TextLabel> Labels { get; } = new();

    public RenderList<ParticleSystem> ParticleSystems { get; } = new();

    /// <summary>The poses written just before drawing; a renderer calls <see cref="DrawTimePoses.PoseAll"/> once a frame first.</summary>
    public DrawTimePoses Poses { get; } = new();

    /// <summary>The view of <paramref name="world"/>, created on first use. Keep it: it stays the same for the world's life.</summary>
    public static RenderView Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return s_views.GetValue(world, static _ => new RenderView());
    }

    /// <summary>The view of <see cref="World.Current"/>.</summary>
    public static RenderView Current => Of(World.Current);
}
