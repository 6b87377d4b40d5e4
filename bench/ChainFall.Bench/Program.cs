namespace ChainFall.Bench;

/// <summary>A figure-producing benchmark run as `dotnet run -c Release --project bench/ChainFall.Bench -- NAME`.</summary>
public interface IBenchmark
{
    /// <summary>The name given on the command line.</summary>
    string Name { get; }
    /// <summary>Runs and prints one `key=value` line per figure; returns the exit code.</summary>
    int Run(string[] args, TextWriter output);
}

public static class Program
{
    public static int Main(string[] args)
    {
        var benches = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsInterface: false, IsAbstract: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length == 0 || benches.All(b => b.Name != args[0]))
        {
            Console.Error.WriteLine("usage: ChainFall.Bench NAME [ARGS]; names: " + string.Join(", ", benches.Select(b => b.Name)));
            return 2;
        }
        return benches.First(b => b.Name == args[0]).Run(args[1..], Console.Out);
    }
}
