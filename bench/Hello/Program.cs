namespace Glimmerkin.Bench.Hello;

/// <summary>The smallest .NET program: the start-up time the app is measured against.</summary>
public static class Program
{
    public static int Main()
    {
        Console.WriteLine("hello");
        return 0;
    }
}
