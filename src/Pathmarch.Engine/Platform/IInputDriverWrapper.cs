namespace Pathmarch.Engine;

/// <summary>
/// A driver that passes another driver's input on unchanged, doing something beside it (recording it, say).
/// <see cref="InputSystem.Script"/> looks through wrappers, so a scripted world stays scriptable when wrapped.
/// </summary>
public interface IInputDriverWrapper : IInputDriver
{
    /// <summary>The driver whose input this one passes on.</summary>
    IInputDriver Inner { get; }
}
