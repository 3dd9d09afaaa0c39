namespace Skyslope.Platform;

/// <summary>A build ended with references marked <see cref="WiredAttribute"/> left unset; the message names each one.</summary>
public sealed class WiringException : InvalidOperationException
{
    public WiringException() { }

    public WiringException(string message) : base(message) { }

    public WiringException(string message, Exception inner) : base(message, inner) { }
}
