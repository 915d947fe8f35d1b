/*
 * Lets a sink tell caught errors from plain information lines.
 */
namespace Orekeep.Engine.Core;

public enum LogLevel
{
    Info,
    Error,
}
