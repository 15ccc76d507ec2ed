using System.Numerics;
using Pathmarch.Engine;
using Raylib_cs;

namespace Pathmarch.Desktop;

/// <summary>
/// The GPU meshes of the unit shapes, built once, indexed by <see cref="ShapeKind"/>. Every mesh is centred
/// on the origin with the sizes that <see cref="ShapeKind"/> documents, so a shape's transform is all a draw needs.
/// </summary>
internal sealed class ShapeMeshes : IDisposable
{
    private const int Slices = 16;
    private const int SphereRings = 8;
    private const int CapRings = 4;

    private readonly Mesh[] _meshes;

    public ShapeMeshes()
    {
        _meshes = new Mesh[Enum.GetValues<ShapeKind>().Length];
        _meshes[(int)ShapeKind.Cube] = Raylib.GenMeshCube(1f, 1f, 1f);
        _meshes[(int)ShapeKind.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        _meshes[(int)ShapeKind.Sphere] = Sphere();
        _meshes[(int)ShapeKind.Cylinder] = Cylinder();
        _meshes[(int)ShapeKind.Cone] = Cone();
        _meshes[(int)ShapeKind.Capsule] = Capsule();
    }

    public int Count => _meshes.Length;

    public ref Mesh this[ShapeKind kind] => ref _meshes[(int)kind];

    public void Dispose()
    {
        for (var i = 0; i < _meshes.Length; i++)
        {
            Raylib.UnloadMesh(_meshes[i]);
        }
    }

    private static Mesh Sphere()
    {
        var lathe = new LatheMesh().Strip();
        AddArc(lathe, 0.5f, 0f, -MathF.PI / 2f, MathF.PI / 2f, SphereRings);
        return lathe.Build(Slices);
    }

    private static Mesh Cylinder()
        => new LatheMesh()
            .Strip().Point(0f, -0.5f, -Vector2.UnitY).Point(0.5f, -0.5f, -Vector2.UnitY)
            .Strip().Point(0.5f, -0.5f, Vector2.UnitX).Point(0.5f, 0.5f, Vector2.UnitX)
            .Strip().Point(0.5f, 0.5f, Vector2.UnitY).Point(0f, 0.5f, Vector2.UnitY)
            .Build(Slices);

    private static Mesh Cone()
    {
        // The side rises 1 over a run of 0.5, so its outward normal is (1, 0.5) before normalising.
        var side = new Vector2(1f, 0.5f);
        return new LatheMesh()
            .Strip().Point(0f, -0.5f, -Vector2.UnitY).Point(0.5f, -0.5f, -Vector2.UnitY)
            .Strip().Point(0.5f, -0.5f, side).Point(0f, 0.5f, side)
            .Build(Slices);
    }

    private static Mesh Capsule()
    {
        var lathe = new LatheMesh().Strip();
        AddArc(lathe, 0.5f, -0.5f, -MathF.PI / 2f, 0f, CapRings);
        AddArc(lathe, 0.5f, 0.5f, 0f, MathF.PI / 2f, CapRings);
        return lathe.Build(Slices);
    }

    /// <summary>Profile points on a circle of <paramref name="radius"/> centred at height <paramref name="centre"/>, between two elevation angles.</summary>
    private static void AddArc(LatheMesh lathe, float radius, float centre, float from, float to, int steps)
    {
        for (var i = 0; i <= steps; i++)
        {
            var (sin, cos) = MathF.SinCos(from + ((to - from) * i / steps));
            lathe.Point(radius * cos, centre + (radius * sin), new Vector2(cos, sin));
        }
    }
}
