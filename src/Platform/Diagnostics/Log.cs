using System.Diagnostics;

namespace Stackfort.Platform;

/// <summary>
/// The log stream. Every line goes to the subscribers, to stderr (when enabled) and to the log file
/// (when one is attached). Subscribers that throw are unsubscribed rather than breaking logging.
/// </summary>
public sealed class Log
{
    private readonly List<Action<LogEntry>> _subscribers = new();
    private StreamWriter? _file;

    /// <summary>Echo lines to stderr. Tests turn it off to keep their output readable.</summary>
    public bool EchoToConsole { get; set; } = true;

    // Room for all of them from the start: a line written in the middle of a fight grows nothing.
    /// <summary>The last lines, kept so that tests and the error overlay can read what was said.</summary>
    public List<LogEntry> History { get; } = new(DefaultHistoryLimit);

    public int HistoryLimit
    {
        get => _historyLimit;
        set
        {
            _historyLimit = value;
            if (value > 0) History.EnsureCapacity(value);
        }
    }

    private const int DefaultHistoryLimit = 2000;
    private int _historyLimit = DefaultHistoryLimit;

    /// <summary>Raised for every line, in subscription order.</summary>
    public event Action<LogEntry> LineWritten
    {
        add => _subscribers.Add(value);
        remove => _subscribers.Remove(value);
    }

    public void Message(string text) => Write(LogType.Message, text, "");

    public void Warning(string text) => Write(LogType.Warning, text, "");

    public void Error(string text) => Write(LogType.Error, text, "");

    public void Assertion(string text) => Write(LogType.Assertion, text, new StackTrace(1, true).ToString());

    public void Exception(Exception e, string? context = null)
    {
        string text = context == null ? $"{e.GetType().Name}: {e.Message}" : $"{context}: {e.GetType().Name}: {e.Message}";
        Write(LogType.Exception, text, e.StackTrace ?? "");
    }

    public void Write(LogType type, string text, string stackTrace)
    {
        var entry = new LogEntry(type, text, stackTrace);
        if (History.Count >= HistoryLimit) History.RemoveRange(0, HistoryLimit / 2);
        History.Add(entry);

        if (EchoToConsole) Console.Error.WriteLine(Format(entry));
        if (_file != null)
        {
            try
            {
                // Each line goes to the end as the file is now, after whatever another writer added meanwhile.
                _file.BaseStream.Seek(0, SeekOrigin.End);
                WriteFormatted(_file, entry);
                _file.Flush();
            }
            catch (IOException)
            {
                // A full disk must not take the game down with it; stop writing the file.
                _file = null;
            }
        }
        for (int i = 0; i < _subscribers.Count; i++)
        {
            try
            {
                _subscribers[i](entry);
            }
            catch (System.Exception)
            {
                _subscribers.RemoveAt(i--);
            }
        }
    }

    /// <summary>A log file longer than this at attach time is moved to ".old" and a fresh one started.</summary>
    public const long RotateBytes = 1024 * 1024;

    /// <summary>
    /// Appends lines to a log file. It is never truncated, so a second game on the same folder cannot wipe what the
    /// first is writing; only a file past <see cref="RotateBytes"/> is renamed to ".old" (its writer, if any, keeps
    /// writing into it) and a new one begun.
    /// </summary>
    public void AttachFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var existing = new FileInfo(path);
            if (existing.Exists && existing.Length > RotateBytes) File.Move(path, path + ".old", overwrite: true);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
            Warning($"Cannot write the log file '{path}': {e.Message}");
        }
    }

    public void DetachFile()
    {
        _file?.Dispose();
        _file = null;
    }

    // The enum's names without formatting the enum: the first line of a kind must not cost a frame its reflection.
    private static string TypeName(LogType type) => type switch
    {
        LogType.Message => nameof(LogType.Message),
        LogType.Warning => nameof(LogType.Warning),
        LogType.Assertion => nameof(LogType.Assertion),
        LogType.Error => nameof(LogType.Error),
        LogType.Exception => nameof(LogType.Exception),
        _ => type.ToString(),
    };

    // What Format gives, then a new line, written in parts: a line to the file makes no text of its own.
    private static void WriteFormatted(TextWriter w, LogEntry e)
    {
        if (e.Type != LogType.Message)
        {
            w.Write(TypeName(e.Type));
            w.Write(": ");
        }
        w.Write(e.Text);
        if (!string.IsNullOrEmpty(e.StackTrace))
        {
            w.WriteLine();
            w.Write(e.StackTrace);
        }
        w.WriteLine();
    }

    public static string Format(LogEntry e)
    {
        string head = e.Type == LogType.Message ? e.Text : string.Concat(TypeName(e.Type), ": ", e.Text);
        return string.IsNullOrEmpty(e.StackTrace) ? head : head + Environment.NewLine + e.StackTrace;
    }
}
