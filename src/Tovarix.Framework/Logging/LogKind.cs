/*
 * Classifies each LogMessage by kind; a default message counts as Info, the zero value.
 */
namespace Tovarix.Framework.Logging;

public enum LogKind
{
    Info,
    Warning,
    Error,
    Exception,
}
