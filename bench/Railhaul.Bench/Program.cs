using System.Reflection;

namespace Railhaul.Bench;

/// <summary>Runs one benchmark by name: dotnet run -c Release --project bench/Railhaul.Bench -- NAME [ARGS]. --list names them.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length == 0 || args[0] == "--list")
        {
            foreach (var b in all) Console.WriteLine($"{b.Name,-16} {b.Description}");
            return args.Length == 0 ? 2 : 0;
        }
        var chosen = all.FirstOrDefault(b => b.Name == args[0]);
        if (chosen is null)
        {
            Console.Error.WriteLine($"No benchmark named '{args[0]}' (--list names them)");
            return 2;
        }
#if DEBUG
        Console.WriteLine("warning: a Debug build; figures are only meaningful with -c Release");
#endif
        Console.WriteLine(chosen.Run(args[1..]));
        return 0;
    }
}
