namespace Pathmarch.Engine;

/// <summary>One captured log line and the frame it was written in.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);
