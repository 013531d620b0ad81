/*
 * Finds the benchmarks by reflection, picks those the first argument names and runs them one after
 * another in name order.
 */
namespace Korvane.Bench;

/// <summary>A scenario benchmark; prints `name: value unit` lines.</summary>
public interface IBench
{
    /// <summary>The word that selects it on the command line.</summary>
    string Name { get; }
    /// <summary>Runs it.</summary>
    void Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        // A new bench needs no registration, only a public parameterless constructor; without one
        // CreateInstance throws before any argument is read.
        var benches = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBench).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBench)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name)
            .ToList();
        // Asked-for help exits 0; a missing argument prints the same usage but exits 2.
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.WriteLine("usage: Korvane.Bench <" + string.Join("|", benches.Select(b => b.Name)) + "|all> [options]");
            return args.Length == 0 ? 2 : 0;
        }
        var chosen = args[0] == "all" ? benches : benches.Where(b => b.Name == args[0]).ToList();
        if (chosen.Count == 0) { Console.Error.WriteLine($"unknown benchmark '{args[0]}'"); return 2; }
        // The name is dropped, so "rush 8" passes just "8"; under "all" every bench gets the same
        // options.
        foreach (var b in chosen) b.Run(args.Skip(1).ToArray());
        return 0;
    }
}
