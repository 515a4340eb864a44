using SharpFuzz;

namespace Glimmerkin.Fuzz;

/// <summary>
/// Fuzzing entry: `Fuzz TARGET` under afl-fuzz (the platform assembly instrumented by
/// sharpfuzz), or `Fuzz TARGET --replay FILE|DIR` to run inputs once each without AFL, as the
/// regression run of the corpus and of every crash found.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || !Targets.All.TryGetValue(args[0], out var target))
        {
            Console.Error.WriteLine($"usage: Fuzz {string.Join('|', Targets.All.Keys)} [--replay FILE|DIR]");
            return 2;
        }
        if (args.Length == 3 && args[1] == "--replay") return Replay(target, args[2]);

        Fuzzer.OutOfProcess.Run(stream =>
        {
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            target(copy.ToArray());
        });
        return 0;
    }

    private static int Replay(Action<byte[]> target, string path)
    {
        var files = Directory.Exists(path) ? Directory.GetFiles(path, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray() : [path];
        var crashes = 0;
        foreach (var file in files)
        {
            try
            {
                target(File.ReadAllBytes(file));
            }
            catch (Exception e)
            {
                crashes++;
                Console.WriteLine($"{file}: {e.GetType().Name}: {e.Message}");
            }
        }
        Console.WriteLine($"{files.Length} inputs, {crashes} crashes");
        return crashes == 0 ? 0 : 1;
    }
}
