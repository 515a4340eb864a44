namespace Glimmerkin.Platform.Engine;

/// <summary>
/// The platform's own bounds on every request, as a phone's network stack sets them: the app's
/// code sets no time limit of its own. The times count on the engine's clock, so a headless run
/// meets them at the same app time on every run.
/// </summary>
/// <param name="ConnectSeconds">A request with no connection by then ends as a connection error.</param>
/// <param name="RequestSeconds">A request not answered in full by then ends as a connection error.</param>
/// <param name="MaxBodyBytes">A larger answer is a data-processing error; real ones are a few dozen bytes.</param>
/// <param name="LookupSeconds">
/// A headless run's name lookups: the app time after a request's start at which the outcome of its
/// host name's lookup is taken. A lookup that failed is a connection error then, however soon the
/// resolver said so, and one still going then (its frame waits for it at most this long in real
/// time) is a connection error too; so a resolver that answers at once and one that never answers
/// make the same run. A lookup that succeeds goes on to the connect at once. A window run takes
/// a lookup's outcome when it comes, within the connect time.
/// </param>
public sealed record HttpLimits(double ConnectSeconds = 10, double RequestSeconds = 30, long MaxBodyBytes = 4L << 20, double LookupSeconds = 2);
