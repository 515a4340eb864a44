namespace Glimmerkin.Platform.Engine;

/// <summary>
/// The platform's own bounds on every request, as a phone's network stack sets them: the app's
/// code sets no time limit of its own. Both times count on the engine's clock, so a headless run
/// meets them at the same app time on every run.
/// </summary>
/// <param name="ConnectSeconds">A request with no connection by then ends as a connection error.</param>
/// <param name="RequestSeconds">A request not answered in full by then ends as a connection error.</param>
/// <param name="MaxBodyBytes">A larger answer is a data-processing error; real ones are a few dozen bytes.</param>
public sealed record HttpLimits(double ConnectSeconds = 10, double RequestSeconds = 30, long MaxBodyBytes = 4L << 20);
