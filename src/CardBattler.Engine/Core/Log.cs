namespace CardBattler.Engine.Core;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Text);

/// <summary>The engine's log: plain texts at three levels, kept in memory so tests can read them.</summary>
public static class Log
{
    static readonly List<LogEntry> entries = new();
    const int MaxEntries = 5000;

    /// <summary>Echo lines to the console (warnings and errors go to stderr).</summary>
    public static bool Echo { get; set; }

    /// <summary>Raised for every line; the soak tool counts errors through it.</summary>
    public static event Action<LogEntry>? Written;

    public static IReadOnlyList<LogEntry> Entries => entries;

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text);
        if (entries.Count >= MaxEntries) entries.RemoveRange(0, MaxEntries / 2);
        entries.Add(entry);
        if (Echo)
        {
            if (level == LogLevel.Info) Console.Out.WriteLine(text);
            else Console.Error.WriteLine($"{level}: {text}");
        }
        Written?.Invoke(entry);
    }

    public static void Clear() => entries.Clear();

    public static bool Contains(string text) => entries.Exists(e => e.Text == text);
    public static int Count(LogLevel level) => entries.Count(e => e.Level == level);
}
