/*
 * Feeds byte inputs to Target.Run in the mode picked by the first argument, and falls through to
 * libFuzzer when none matches. Besides the modes listed below, --write-seeds DIR saves the
 * starting inputs as a corpus.
 */
using SharpFuzz;
using VeiledTrump.Net.Fuzz;

// libfuzzer (default): run under libfuzzer-dotnet. --afl: run under afl-fuzz. --replay DIR: run every file of a
// corpus in process. --random N [seed]: N mutated inputs in process, for machines without a fuzzer.
if (args.Length > 0 && args[0] == "--afl")
{
    Fuzzer.OutOfProcess.Run(stream =>
    {
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        Target.Run(ms.ToArray());
    });
    return 0;
}
if (args.Length > 1 && args[0] == "--replay")
{
    int n = 0;
    foreach (var file in Directory.EnumerateFiles(args[1]))
    {
        // Nothing is caught here, so a failing file ends the run with its stack trace and without
        // the closing line.
        Target.Run(File.ReadAllBytes(file));
        n++;
    }
    Console.WriteLine($"{n} inputs, no exception escaped.");
    return 0;
}
if (args.Length > 1 && args[0] == "--random")
{
    int count = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
    // The seed defaults to 1, so a run without one repeats the same inputs.
    var rng = new Random(args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1);
    var seeds = Seeds.All();
    for (int i = 0; i < count; i++)
    {
        var input = Seeds.Mutate(seeds[rng.Next(seeds.Count)], rng);
        try
        {
            Target.Run(input);
        }
        catch (Exception e)
        {
            // The failing input is saved before the exit code 1, so that --replay can run it
            // again.
            var path = $"crash-{i}.bin";
            File.WriteAllBytes(path, input);
            Console.WriteLine($"{path}: {e}");
            return 1;
        }
    }
    Console.WriteLine($"{count} inputs, no exception escaped.");
    return 0;
}
if (args.Length > 1 && args[0] == "--write-seeds")
{
    Directory.CreateDirectory(args[1]);
    var seeds = Seeds.All();
    for (int i = 0; i < seeds.Count; i++) File.WriteAllBytes(Path.Combine(args[1], $"seed-{i:00}.bin"), seeds[i]);
    return 0;
}
Fuzzer.LibFuzzer.Run(span => Target.Run(span));
return 0;
