namespace Glimmerkin.Platform.Host;

/// <summary>What the host says of the program it runs: in --help, and where its data lives by default.</summary>
/// <param name="Name">The program's name, as --help shows its usage.</param>
/// <param name="About">One line on what the program is, at the top of --help.</param>
/// <param name="DataFolderName">The per-user data folder's name (under $XDG_DATA_HOME or the local application data folder).</param>
public sealed record ProgramInfo(string Name, string About, string DataFolderName);
