namespace Fendrel.Engine;

/// <summary>Writes to the running engine's log, or to stderr when no engine runs.</summary>
public static class Log
{
    private static readonly Logger Fallback = new() { WriteToStderr = true };

    public static Logger Current => Engine.Current?.Logger ?? Fallback;

    public static void Debug(string message) => Current.Debug(message);
    public static void Info(string message) => Current.Info(message);
    public static void Warning(string message) => Current.Warning(message);
    public static void Error(string message) => Current.Error(message);
    public static void Exception(Exception exception, string context) => Current.Exception(exception, context);
}
