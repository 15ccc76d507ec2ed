/*
 * Tells which kind of event a ScriptedInput carries at its frame.
 */
namespace Pathmarch.Desktop;

public enum ScriptedInputKind
{
    Press,
    Move,
    Release,
    KeyDown,
    KeyUp,
}
