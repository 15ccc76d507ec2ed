namespace Pathmarch.Desktop;

/// <summary>A <c>--record</c> file that cannot be written; the message names the path and the reason.</summary>
public sealed class RecordingFileException(string message) : Exception(message);
