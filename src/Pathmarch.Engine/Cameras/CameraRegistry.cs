using System.Runtime.CompilerServices;

namespace Pathmarch.Engine;

/// <summary>The live cameras of one world, so that <see cref="Camera.Main"/> looks at a handful of cameras rather than the whole scene.</summary>
internal sealed class CameraRegistry
{
    private static readonly ConditionalWeakTable<World, CameraRegistry> s_registries = new();

    private readonly World _world;
    private readonly List<Camera> _cameras = new();
    private readonly List<Camera> _sceneOrder = new();

    private CameraRegistry(World world) => _world = world;

    public static CameraRegistry For(World world) => s_registries.GetValue(world, static w => new CameraRegistry(w));

    public void Register(Camera camera) => _cameras.Add(camera);

    public void Unregister(Camera camera) => _cameras.Remove(camera);

    /// <summary>The first enabled camera marked main on an active object, in scene order; null when there is none.</summary>
    public Camera? FindMain()
    {
        Camera? first = null;
        var marked = 0;
        for (var i = 0; i < _cameras.Count; i++)
        {
            if (IsMain(_cameras[i]))
            {
                first ??= _cameras[i];
                marked++;
            }
        }

        if (marked <= 1)
        {
            return first;
        }

        // Several cameras qualify: scene order decides, as World.FindFirst would.
        _world.FindAll(_sceneOrder);
        Camera? main = null;
        for (var i = 0; i < _sceneOrder.Count && main is null; i++)
        {
            if (IsMain(_sceneOrder[i]))
            {
                main = _sceneOrder[i];
            }
        }

        _sceneOrder.Clear();
        return main ?? first;
    }

    private static bool IsMain(Camera camera)
        => camera.IsMain && camera.Enabled && !camera.IsDestroyed && camera.SceneObject.ActiveInHierarchy;
}
