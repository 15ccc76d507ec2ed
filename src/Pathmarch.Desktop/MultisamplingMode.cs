namespace Pathmarch.Desktop;

/// <summary>Whether the window draws with 4x multisampling: always, never, or only when the GL driver is not a software renderer.</summary>
public enum MultisamplingMode
{
    Auto,
    On,
    Off,
}
