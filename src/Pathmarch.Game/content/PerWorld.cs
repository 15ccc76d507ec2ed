using System.Runtime.CompilerServices;
using Pathmarch.Engine;

namespace Pathmarch.Game.Content;

/// <summary>
/// Content built once per run: templates and settings assets live as long as their world and are made
/// the first time the current world asks for them, so every scene load of that world shares them.
/// </summary>
public sealed class PerWorld<T> where T : class
{
    private readonly ConditionalWeakTable<World, T> _byWorld = new();
    private readonly ConditionalWeakTable<World, T>.CreateValueCallback _create;

    public PerWorld(Func<World, T> create) => _create = world => create(world);

    /// <summary>The current world's value, built on first use.</summary>
    public T Current => _byWorld.GetValue(World.Current, _create);
}
