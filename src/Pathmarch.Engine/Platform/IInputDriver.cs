namespace Pathmarch.Engine;

/// <summary>Where a world's input comes from: the window, or a script in tests. Polled once a frame in step 2.</summary>
public interface IInputDriver
{
    /// <summary>Writes the state for the frame that is starting into <paramref name="snapshot"/> (which holds the last frame's state).</summary>
    void Poll(InputSnapshot snapshot);
}
