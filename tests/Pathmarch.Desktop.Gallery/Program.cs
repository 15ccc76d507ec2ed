namespace Pathmarch.Desktop.Gallery;

/// <summary>The render gallery: one of every drawable kind in a fixed scene, run through the real desktop host.</summary>
public static class Program
{
    public static int Main(string[] args)
        => DesktopCommandLine.Invoke(args, options => DesktopApp.Run(options, GalleryScene.Register));
}
