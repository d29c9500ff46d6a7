/*
 * Runs the benchmarks named on the command line, or hands over to the level bot when its verb
 * comes first. Harnesses are found by reflection and created before the arguments are matched, so
 * each needs a public parameterless constructor.
 */
using Kelvane.Bench;

if (args.Length > 0 && args[0] == LevelBotRounds.Verb) return LevelBotRounds.Run(args);

// Harnesses are found once at start-up; each is a small class implementing IHarness.
var harnesses = typeof(IHarness).Assembly.GetTypes()
    .Where(t => typeof(IHarness).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IHarness)Activator.CreateInstance(t)!)
    .OrderBy(h => h.Name, StringComparer.Ordinal)
    .ToList();

if (args.Length == 0 || args[0] is "-h" or "--help")
{
    Console.WriteLine("usage: dotnet run -c Release --project bench/Kelvane.Bench -- <name>|all");
    foreach (var h in harnesses) Console.WriteLine($"  {h.Name,-16} {h.Description}");
    return 0;
}

// "all" counts only as the first argument. Otherwise the harnesses run in name order, not argument
// order, and an unknown name is passed over as long as another one matches.
var chosen = args[0] == "all" ? harnesses : harnesses.Where(h => args.Contains(h.Name)).ToList();
if (chosen.Count == 0)
{
    Console.Error.WriteLine($"no harness named {string.Join(", ", args)}; --help lists them");
    return 1;
}
foreach (var harness in chosen)
{
    Console.WriteLine($"== {harness.Name}: {harness.Description}");
    harness.Run(Console.Out);
}
return 0;
