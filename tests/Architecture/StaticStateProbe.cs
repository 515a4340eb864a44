namespace Glimmerkin.Tests.Architecture;

/// <summary>
/// Static fields of every kind the static-state check tells apart: seven that hold shared state
/// and, left alone, constants, read-only values, a table only read, and the compiler's lambda cache.
/// </summary>
public sealed class StaticStateProbe
{
    public const int Limit = 3;
    public static readonly string Name = "probe";
    public static readonly int[] Table = [1, 2, 3];
    public static readonly bool[] Marks = new bool[4];
    public static readonly Func<int, int> Twice = x => x * 2;
    public static readonly IReadOnlyList<string> Words = ["a", "b"];

    public static int Counter;
    public static StaticStateProbe? Current { get; set; }
    public static readonly List<string> Seen = new();
    public static readonly Lock Gate = new();
    public static readonly StaticStateProbe Tally = new();
    // A class of another of our assemblies, which counts the frames it ends.
    public static readonly Glimmerkin.Platform.Render.NullRenderer Measurer = new(default);

    public int Count { get; private set; }

    public static int Sum() => Table.Sum() + Table[0] + Words.Count + Twice(Limit);

    public static void Mark(int i) => Marks[i] = true;

    public static int Find(int x) => Array.IndexOf(Table, x);
}
