using Raylib_cs;

namespace Pathmarch.Desktop;

/// <summary>Saves what has been drawn this frame as a PNG at an exact path (raylib's own screenshot drops the folder).</summary>
public static class Screenshot
{
    /// <summary>Call after drawing and before the frame is presented; returns whether the file was written, its folders made as needed.</summary>
    public static bool Save(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        try
        {
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return false;
        }

        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, full);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
