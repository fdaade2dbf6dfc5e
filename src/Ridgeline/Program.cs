using Ridgeline;

// Exit codes: 0 done, 1 an unexpected failure, 2 a bad command line or content the game cannot start with.
var options = Options.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine($"ridgeline: {error}");
    return 2;
}
if (options.Help)
{
    Console.WriteLine(Options.Usage);
    return 0;
}
return GameHost.Run(options);
