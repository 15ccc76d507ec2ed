using System.Numerics;
using Raylib_cs;

namespace Pathmarch.Desktop;

/// <summary>
/// Builds a solid of revolution around the Y axis from profile strips: each strip is a run of
/// (radius, height) points with their (radial, vertical) normals, swept round in <c>slices</c> steps.
/// Separate strips meet at hard edges (a cylinder's rim); points within a strip are shaded smoothly.
/// </summary>
internal sealed class LatheMesh
{
    private readonly List<(Vector2 Point, Vector2 Normal)> _points = new();
    private readonly List<int> _stripStarts = new();

    /// <summary>Starts a new strip; the next points join each other but not the previous strip.</summary>
    public LatheMesh Strip()
    {
        _stripStarts.Add(_points.Count);
        return this;
    }

    /// <summary>Adds a profile point: <paramref name="radius"/> from the axis at <paramref name="height"/>, with its outward normal in the profile plane.</summary>
    public LatheMesh Point(float radius, float height, Vector2 normal)
    {
        _points.Add((new Vector2(radius, height), Vector2.Normalize(normal)));
        return this;
    }

    /// <summary>Sweeps the profile into a raylib mesh (allocated with raylib's allocator, so <c>UnloadMesh</c> frees it) and uploads it.</summary>
    public Mesh Build(int slices)
    {
        var rings = _points.Count;
        var mesh = new Mesh { VertexCount = rings * (slices + 1) };
        var trianglesPerSlice = 0;
        for (var s = 0; s < _stripStarts.Count; s++)
        {
            for (var r = _stripStarts[s]; r < StripEnd(s) - 1; r++)
            {
                trianglesPerSlice += (OnAxis(r) ? 0 : 1) + (OnAxis(r + 1) ? 0 : 1);
            }
        }

        mesh.TriangleCount = trianglesPerSlice * slices;
        if (mesh.VertexCount > ushort.MaxValue)
        {
            throw new InvalidOperationException($"A lathe mesh of {mesh.VertexCount} vertices does not fit 16-bit indices.");
        }

        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var texCoords = mesh.TexCoordsAs<Vector2>();
        for (var r = 0; r < rings; r++)
        {
            var (point, normal) = _points[r];
            for (var i = 0; i <= slices; i++)
            {
                var angle = MathF.Tau * i / slices;
                var (sin, cos) = MathF.SinCos(angle);
                var v = (r * (slices + 1)) + i;
                vertices[v] = new Vector3(point.X * cos, point.Y, point.X * sin);
                normals[v] = new Vector3(normal.X * cos, normal.Y, normal.X * sin);
                texCoords[v] = new Vector2((float)i / slices, (float)r / Math.Max(1, rings - 1));
            }
        }

        var indices = mesh.IndicesAs<ushort>();
        var n = 0;
        for (var s = 0; s < _stripStarts.Count; s++)
        {
            for (var r = _stripStarts[s]; r < StripEnd(s) - 1; r++)
            {
                for (var i = 0; i < slices; i++)
                {
                    var a = (ushort)((r * (slices + 1)) + i);
                    var b = (ushort)(a + 1);
                    var c = (ushort)(a + slices + 1);
                    var d = (ushort)(c + 1);
                    // A ring on the axis is a single point, so the triangle with two corners on it has no area.
                    if (!OnAxis(r))
                    {
                        indices[n++] = a;
                        indices[n++] = c;
                        indices[n++] = b;
                    }

                    if (!OnAxis(r + 1))
                    {
                        indices[n++] = b;
                        indices[n++] = c;
                        indices[n++] = d;
                    }
                }
            }
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private bool OnAxis(int point) => _points[point].Point.X <= 1e-6f;

    private int StripEnd(int strip) => strip + 1 < _stripStarts.Count ? _stripStarts[strip + 1] : _points.Count;
}
