using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pathmarch.Desktop;

/// <summary>
/// The driver's renderer string, which raylib does not wrap: read through raylib's own loaded GL entry point
/// where its library exports it (Linux), else through the system's GL library. Call it only while the
/// window's context is current.
/// </summary>
internal static unsafe class GlDriver
{
    private const uint GlRenderer = 0x1F01;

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
