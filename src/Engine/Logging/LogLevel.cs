/*
 * Order matters: Logger drops levels that compare below MinimumLevel.
 */
namespace Fendrel.Engine;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}
