/*
 * Holds the message as passed in; escaping happens only in FormatLine.
 */
namespace Fendrel.Engine;

public readonly record struct LogEntry(LogLevel level, string message);
