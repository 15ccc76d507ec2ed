/*
 * Grades log lines so that LogBook can tag them and filter counts.
 */
namespace Pathmarch.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
