namespace Stackfort.Platform;

/// <summary>One line of the log stream.</summary>
public readonly record struct LogEntry(LogType Type, string Text, string StackTrace);
