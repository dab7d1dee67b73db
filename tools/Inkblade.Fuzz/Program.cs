/*
 * Picks the fuzz pass or the catalogue soak from the first argument and returns that run's result
 * as the exit code, or 2 with a usage line when the command is missing or unknown.
 */
using System.Globalization;
using Inkblade.Fuzz;

// dotnet run --project tools/Inkblade.Fuzz -c Release -- fuzz [--seed N] [--cases N] [--max-seconds S]
// dotnet run --project tools/Inkblade.Fuzz -c Release -- soak [--seed N] [--laps N]
if (args.Length == 0 || args[0] is not ("fuzz" or "soak"))
{
    Console.Error.WriteLine("usage: Inkblade.Fuzz fuzz [--seed N] [--cases N] [--max-seconds S] [--content DIR] | soak [--seed N] [--laps N]");
    return 2;
}

int Int(string name, int fallback)
{
    int i = Array.IndexOf(args, name);
    // A missing, final or unparsable option gives the fallback. Index 0 is the command word, so it
    // never counts as an option.
    return i > 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;
}

string? Text(string name)
{
    int i = Array.IndexOf(args, name);
    return i > 0 && i + 1 < args.Length ? args[i + 1] : null;
}

if (args[0] == "soak") return new CatalogueSoak { Seed = Int("--seed", 5), Laps = Int("--laps", 4) }.Run();

// Zero or less means no time limit.
int maxSeconds = Int("--max-seconds", 0);
var pass = new FuzzPass
{
    Seed = Int("--seed", 1),
    Cases = Int("--cases", 60),
    MaxTime = maxSeconds > 0 ? TimeSpan.FromSeconds(maxSeconds) : null,
    ContentRoot = Text("--content") ?? Inkblade.Engine.Hosting.HostOptions.DefaultContentRoot(),
    Only = Text("--only") is { } only ? int.Parse(only, CultureInfo.InvariantCulture) : null,
};
return pass.Run();
