namespace Pathmarch.Engine;

/// <summary>The procedural icons the renderer knows how to draw for an <see cref="Image"/> of shape <see cref="ImageShape.Icon"/>.</summary>
public enum ImageIcon
{
    None,
    Play,
    Pause,
    Undo,
    Coin,
    Hand,
    Retry,
    Next,
    Settings,
    Close,
    Star,

    /// <summary>A solid arrowhead pointing left.</summary>
    ArrowLeft,

    /// <summary>A solid arrowhead pointing right.</summary>
    ArrowRight,
}
