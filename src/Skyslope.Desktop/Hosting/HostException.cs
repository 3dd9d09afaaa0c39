namespace Skyslope.Desktop.Hosting;

/// <summary>A failure the host reports as one clear line (a missing asset, a bad option value) instead of a stack trace.</summary>
public sealed class HostException(string message) : Exception(message);
