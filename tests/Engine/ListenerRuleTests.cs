namespace Glimmerkin.Tests.Engine;

/// <summary>The app's events are plain C# events; these pin the listener rules they give us.</summary>
public class ListenerRuleTests
{
    private sealed class Announcer
    {
        public event Action? Fired;
        public void Raise() => Fired?.Invoke();
    }

    private sealed class Listener(string name, List<string> heard)
    {
        public void Hear() => heard.Add(name);
    }

    /// <summary>Operations: "+x" subscribes listener x, "-x" unsubscribes it. Expected: who hears one raise, in order.</summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("+a +b", "a b")]
    [InlineData("+a +b +a", "a b a")]
    [InlineData("+a +b +a -a", "a b")]
    [InlineData("+a +b +a -a -a", "b")]
    [InlineData("+b +a +b +a -b", "b a a")]
    [InlineData("+a -c", "a")]
    [InlineData("-a", "")]
    [InlineData("+a -a -a +b", "b")]
    public void SubscribeAppendsUnsubscribeRemovesTheLastEqualListener(string operations, string expected)
    {
        var heard = new List<string>();
        var listeners = "abc".ToDictionary(c => c, c => new Listener(c.ToString(), heard));
        var announcer = new Announcer();
        foreach (var op in operations.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var listener = listeners[op[1]];
            if (op[0] == '+') announcer.Fired += listener.Hear;
            else announcer.Fired -= listener.Hear;
        }

        announcer.Raise();

        Assert.Equal(expected, string.Join(" ", heard));
    }
}
