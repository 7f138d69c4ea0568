namespace Tarvex.Engine;

public enum LogLevel { Information, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The platform log: information, warning and error, to any number of sinks. A sink that throws (a log file on
/// a full disk) never takes the caller down: its failure is told once to the other sinks, and again only after
/// it has written a line since.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> sinks = new();
    private readonly List<ILogSink> failing = new();
    private bool reporting;

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public void Info(string message) => Write(LogLevel.Information, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    // Native libraries log from their own threads (the window library, the font builder): one line at a time.
    private readonly Lock gate = new();

    public void Write(LogLevel level, string message)
    {
        lock (gate) WriteLocked(level, message);
    }

    private void WriteLocked(LogLevel level, string message)
    {
        for (var i = 0; i < sinks.Count; i++)
        {
            var sink = sinks[i];
            try
            {
                sink.Write(level, message);
                failing.Remove(sink);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                if (failing.Contains(sink)) continue;
                failing.Add(sink);
                ReportFailure(sink, e);
            }
        }
    }

    // A failure while reporting a failure is dropped: there is nowhere left to say it.
    private void ReportFailure(ILogSink broken, Exception e)
    {
        if (reporting) return;
        reporting = true;
        var note = $"{broken} failed ({e.Message}); its lines are missing until it can write again.";
        foreach (var sink in sinks)
        {
            if (sink == broken || failing.Contains(sink)) continue;
            try
            {
                sink.Write(LogLevel.Error, note);
            }
            catch (Exception) when (e is not OutOfMemoryException)
            {
                // Already on the way down with the sink that failed first.
            }
        }
        reporting = false;
    }
}

/// <summary>Keeps every entry, for tests.</summary>
public sealed class CaptureLogSink : ILogSink
{
    public List<LogEntry> Entries { get; } = new();

    public void Write(LogLevel level, string message) => Entries.Add(new LogEntry(level, message));
}

/// <summary>
/// The terminal: warnings and errors as the program's one-line messages on stderr (<c>tarvex: ...</c>), information
/// on stdout. A terminal that has gone away costs its lines only.
/// </summary>
public sealed class ConsoleLogSink(LogLevel minimum = LogLevel.Information) : ILogSink
{
    public const string Prefix = "tarvex: ";

    public void Write(LogLevel level, string message)
    {
        if (level < minimum) return;
        try
        {
            if (level == LogLevel.Information) Console.Out.WriteLine(message);
            else Console.Error.WriteLine(Prefix + message.ReplaceLineEndings(" "));
        }
        catch (IOException)
        {
            // Nobody is reading the terminal any more; the log file has the line.
        }
    }

    public override string ToString() => "The terminal";
}

/// <summary>
/// Appends to the log file in the data folder, one flushed line at a time, bounded at <see cref="MaxBytes"/>
/// (the older lines move to tarvex.log.1). Opening is tried at the first line, not in the constructor, so a
/// read-only or missing folder costs the log file and nothing else; a failed line throws to the <see cref="Log"/>,
/// which tells the other sinks once.
/// </summary>
public sealed class FileLogSink(string path, DataDisk? disk = null) : ILogSink, IDisposable
{
    /// <summary>Bound of the log file; with its one older copy the log takes at most twice this.</summary>
    public const long MaxBytes = 1 << 20;

    private readonly AppendFile file = new(path, MaxBytes, disk);

    public void Write(LogLevel level, string message) =>
        file.AppendLine(global::System.Text.Encoding.UTF8.GetBytes($"{DateTime.UtcNow:O} [{level}] {message}"));

    public void Dispose() => file.Dispose();

    public override string ToString() => $"The log file '{file.Path}'";
}
