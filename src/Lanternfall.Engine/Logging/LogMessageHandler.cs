namespace Lanternfall.Engine;

/// <summary>Handler of the log's message event: the message, its stack trace and its severity.</summary>
public delegate void LogMessageHandler(string message, string stackTrace, LogType type);
