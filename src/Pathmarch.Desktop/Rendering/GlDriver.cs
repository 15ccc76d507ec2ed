using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pathmarch.Desktop;

/// <summary>
/// The two plain OpenGL calls raylib does not wrap: the driver's renderer string and switching multisampled
/// rasterisation off. Both go through raylib's own loaded GL entry points where its library exports them
/// (Linux), else through the system's GL library; each returns false or null when neither is there.
/// Call them only while the window's context is current.
/// </summary>
internal static unsafe class GlDriver
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlMultisample = 0x809D;

    private static readonly string[] s_systemLibraries = ["libGL.so.1", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];

    /// <summary>What the driver calls its renderer ("llvmpipe (LLVM 15.0.6, 256 bits)", "NVIDIA GeForce ..."); null when it cannot be read.</summary>
    public static string? RendererName()
    {
        if (Entry("glGetString") is not { } entry)
        {
            return null;
        }

        var text = ((delegate* unmanaged<uint, byte*>)entry)(GlRenderer);
        return text == null ? null : Marshal.PtrToStringUTF8((nint)text);
    }

    /// <summary>Rasterises single-sampled from now on, even into a multisampled framebuffer; false when the call is not available.</summary>
    public static bool DisableMultisampling()
    {
        if (Entry("glDisable") is not { } entry)
        {
            return false;
        }

        ((delegate* unmanaged<uint, void>)entry)(GlMultisample);
        return true;
    }

    private static nint? Entry(string name)
    {
        // glad keeps each loaded entry point in an exported variable named after the function.
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
            && NativeLibrary.TryGetExport(raylib, "glad_" + name, out var slot)
            && *(nint*)slot is var loaded and not 0)
        {
            return loaded;
        }

        foreach (var library in s_systemLibraries)
        {
            if (NativeLibrary.TryLoad(library, Assembly.GetExecutingAssembly(), null, out var gl) && NativeLibrary.TryGetExport(gl, name, out var direct))
            {
                return direct;
            }
        }

        return null;
    }
}
