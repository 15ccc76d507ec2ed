using System.Numerics;
using Pathmarch.Engine;
using Raylib_cs;

namespace Pathmarch.Desktop;

/// <summary>
/// The GPU meshes of the unit shapes, built once in each <see cref="ShapeDetail"/>, indexed by kind and detail
/// (<see cref="IndexOf"/>). Every mesh is centred on the origin with the sizes that <see cref="ShapeKind"/>
/// documents, so a shape's transform is all a draw needs. The coarse round shapes have about a quarter of the
/// triangles of the full ones and the tiny ones a tenth: on a software renderer a crowd seen from afar is
/// bound by triangles, and at a few pixels across the facets do not show.
/// </summary>
internal sealed class ShapeMeshes : IDisposable
{
    private static readonly int s_kinds = Enum.GetValues<ShapeKind>().Length;
    private static readonly Detail[] s_details =
    [
        new(Slices: 16, SphereRings: 8, CapRings: 4),
        new(Slices: 8, SphereRings: 4, CapRings: 2),
        new(Slices: 5, SphereRings: 2, CapRings: 1),
    ];

    private readonly Mesh[] _meshes;

    public ShapeMeshes()
    {
        _meshes = new Mesh[s_kinds * s_details.Length];
        for (var detail = 0; detail < s_details.Length; detail++)
        {
            Build((ShapeDetail)detail, s_details[detail]);
        }
    }

    /// <summary>How many meshes there are: every kind in every detail.</summary>
    public int Count => _meshes.Length;

    public ref Mesh this[int index] => ref _meshes[index];

    public ref Mesh this[ShapeKind kind, ShapeDetail detail] => ref _meshes[IndexOf(kind, detail)];

    public static int IndexOf(ShapeKind kind, ShapeDetail detail) => (int)kind + ((int)detail * s_kinds);

    public void Dispose()
    {
        for (var i = 0; i < _meshes.Length; i++)
        {
            Raylib.UnloadMesh(_meshes[i]);
        }
    }

    private void Build(ShapeDetail level, Detail detail)
    {
        this[ShapeKind.Cube, level] = Raylib.GenMeshCube(1f, 1f, 1f);
        this[ShapeKind.Plane, level] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        this[ShapeKind.Sphere, level] = Sphere(detail);
        this[ShapeKind.Cylinder, level] = Cylinder(detail);
        this[ShapeKind.Cone, level] = Cone(detail);
        this[ShapeKind.Capsule, level] = Capsule(detail);
    }

    private static Mesh Sphere(Detail detail)
    {
        var lathe = new LatheMesh().Strip();
        AddArc(lathe, 0.5f, 0f, -MathF.PI / 2f, MathF.PI / 2f, detail.SphereRings);
        return lathe.Build(detail.Slices);
    }

    private static Mesh Cylinder(Detail detail)
        => new LatheMesh()
            .Strip().Point(0f, -0.5f, -Vector2.UnitY).Point(0.5f, -0.5f, -Vector2.UnitY)
            .Strip().Point(0.5f, -0.5f, Vector2.UnitX).Point(0.5f, 0.5f, Vector2.UnitX)
            .Strip().Point(0.5f, 0.5f, Vector2.UnitY).Point(0f, 0.5f, Vector2.UnitY)
            .Build(detail.Slices);

    private static Mesh Cone(Detail detail)
    {
        // The side rises 1 over a run of 0.5, so its outward normal is (1, 0.5) before normalising.
        var side = new Vector2(1f, 0.5f);
        return new LatheMesh()
            .Strip().Point(0f, -0.5f, -Vector2.UnitY).Point(0.5f, -0.5f, -Vector2.UnitY)
            .Strip().Point(0.5f, -0.5f, side).Point(0f, 0.5f, side)
            .Build(detail.Slices);
    }

    private static Mesh Capsule(Detail detail)
    {
        var lathe = new LatheMesh().Strip();
        AddArc(lathe, 0.5f, -0.5f, -MathF.PI / 2f, 0f, detail.CapRings);
        AddArc(lathe, 0.5f, 0.5f, 0f, MathF.PI / 2f, detail.CapRings);
        return lathe.Build(detail.Slices);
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

    /// <summary>How finely the round shapes are divided: around the axis, along a sphere, along each end of a capsule.</summary>
    private sealed record Detail(int Slices, int SphereRings, int CapRings);
}
