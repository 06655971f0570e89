using HeavyYard.Desktop;

try
{
    var options = CommandLine.Parse(args);
    if (options.Help)
    {
        Console.WriteLine(CommandLine.Usage);
        return 0;
    }
    if (options.Validate) return Validation.Run(options);
    return options.Headless ? HeadlessRun.Run(options) : new GameWindow(options).Run();
}
catch (UsageException e)
{
    Console.Error.WriteLine($"HeavyYard: {e.Message}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
