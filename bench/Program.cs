/*
 * Finds the bench commands by reflection, so a new concrete IBenchCommand with a parameterless
 * constructor needs no registration. The first argument selects by exact name, the rest go to Run,
 * and its result is the exit code.
 */
using System.Reflection;
using Cellblast.Bench;

var commands = typeof(IBenchCommand).Assembly.GetTypes()
    .Where(t => typeof(IBenchCommand).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchCommand)Activator.CreateInstance(t)!)
    .OrderBy(c => c.Name)
    .ToList();

if (args.Length == 0 || args[0] is "--help" or "-h")
{
    Console.WriteLine("usage: dotnet run -c Release --project bench -- COMMAND [options]");
    foreach (var c in commands) Console.WriteLine($"  {c.Name,-12} {c.Summary}");
    return args.Length == 0 ? 2 : 0;
}

var command = commands.FirstOrDefault(c => c.Name == args[0]);
if (command == null)
{
    Console.Error.WriteLine($"unknown bench command '{args[0]}' (try --help)");
    return 2;
}
return command.Run(args[1..]);
