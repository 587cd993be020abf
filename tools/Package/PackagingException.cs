namespace Pelloria.Package;

/// <summary>A step of packaging failed; the message says which and why.</summary>
internal sealed class PackagingException(string message) : Exception(message);
