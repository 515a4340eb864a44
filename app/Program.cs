namespace Glimmerkin.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Glimmerkin Guide");
        return 0;
    }
}
