namespace Glimmerkin.Platform.Engine;

/// <summary>A pipe, a device, a folder or a socket where a data file belongs (see <see cref="RegularFile"/>).</summary>
public sealed class NotAPlainFileException(string message) : IOException(message);
