using System.Numerics;
using Pathmarch.Engine;
using Raylib_cs;

namespace Pathmarch.Desktop;

/// <summary>
/// Checks at start-up that instanced drawing really draws on this driver: one unlit red cube filling a
/// small render texture, read back at its centre.
/// </summary>
internal static class InstancingProbe
{
    private const int Size = 16;

    public static bool Draws(IShapeDrawer drawer)
    {
        var target = Raylib.LoadRenderTexture(Size, Size);
        try
        {
            var batch = new ShapeBatch(new BatchKey(ShapeKind.Cube, Pathmarch.Engine.Color.Red, Lit: false));
            batch.Add(Matrix4x4.CreateScale(1.5f));
            var batches = new[] { batch };
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            drawer.BeginFrame();
            drawer.Draw(batches, Matrix4x4.Identity, translucent: false);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                var centre = Raylib.GetImageColor(image, Size / 2, Size / 2);
                return centre.R > 200 && centre.G < 60 && centre.B < 60;
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }
}
