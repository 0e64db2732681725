namespace Tenby.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The diagnostic log. Output is off unless switched on (the game's --log option); listeners such as tests
/// still hear every line, so switching output off never hides a line from them. A listener hears the lines
/// written in its own flow of execution (the thread that listens and the tasks it starts), so tests running
/// side by side never hear each other.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly AsyncLocal<Action<LogLevel, string>[]?> Listeners = new();

    /// <summary>Whether lines reach the output writer.</summary>
    public static bool Enabled { get; set; }

    /// <summary>Where lines go when enabled; standard error by default.</summary>
    public static TextWriter Output { get; set; } = Console.Error;

    public static void Info(string line) => Write(LogLevel.Info, line);
    public static void Warning(string line) => Write(LogLevel.Warning, line);
    public static void Error(string line) => Write(LogLevel.Error, line);

    public static void Exception(Exception e, string where) => Write(LogLevel.Error, $"{where}: {e}");

    public static void Write(LogLevel level, string line)
    {
        Action<LogLevel, string>[] listeners;
        lock (Gate)
        {
            if (Enabled)
            {
                try { Output.WriteLine(level == LogLevel.Info ? line : $"{level}: {line}"); }
                catch (IOException) { }
                catch (ObjectDisposedException) { }
            }
        }
        listeners = Listeners.Value ?? Array.Empty<Action<LogLevel, string>>();
        foreach (var l in listeners) l(level, line);
    }

    public static IDisposable Listen(Action<LogLevel, string> listener)
    {
        var current = Listeners.Value ?? Array.Empty<Action<LogLevel, string>>();
        Listeners.Value = [.. current, listener];
        return new Subscription(listener);
    }

    private sealed class Subscription(Action<LogLevel, string> listener) : IDisposable
    {
        public void Dispose()
        {
            var current = Listeners.Value;
            if (current != null) Listeners.Value = Array.FindAll(current, l => l != listener);
        }
    }
}
