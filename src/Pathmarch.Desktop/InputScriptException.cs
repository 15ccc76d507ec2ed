namespace Pathmarch.Desktop;

/// <summary>An input script that cannot be used; the message names the file, the event and the field.</summary>
public sealed class InputScriptException(string message) : Exception(message);
