/*
 * Sorts log lines by kind; formatting prefixes all but Message with the kind's name.
 */
namespace Stackfort.Platform;

public enum LogType
{
    Message,
    Warning,
    Assertion,
    Error,
    Exception,
}
