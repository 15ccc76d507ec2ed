namespace Pathmarch.Desktop;

/// <summary>
/// Tells a GL driver that draws on the CPU from one on a graphics card by its renderer string: Mesa's
/// llvmpipe, softpipe and swrast (also under zink or d3d12), SwiftShader, Windows' basic and GDI renderers
/// and Apple's software renderer. On those, multisampling costs a third of the frame rate.
/// </summary>
public static class SoftwareRenderer
{
    private static readonly string[] s_markers =
    [
        "llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "basic render driver", "gdi generic", "apple software renderer",
    ];

    /// <summary>Whether <paramref name="renderer"/> (GL_RENDERER as the driver reports it) names a software renderer.</summary>
    public static bool Matches(string renderer)
    {
        for (var i = 0; i < s_markers.Length; i++)
        {
            if (renderer.Contains(s_markers[i], StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }
}
