namespace Nomlings.Engine;

/// <summary>
/// Where a port writes its few lines: the logger it was given, else the engine current on the
/// calling thread (ports are often built before the host hands them a logger).
/// </summary>
internal readonly struct PortLog(Logger? log, string prefix)
{
    public void Error(string message) => (log ?? GameEngine.CurrentOrNull?.Log)?.Error(prefix + message);

    public void Warning(string message) => (log ?? GameEngine.CurrentOrNull?.Log)?.Warning(prefix + message);
}
