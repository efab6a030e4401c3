using Corvane.Desktop;

// The program stays thin: parse the options, then hand over to the loop or command they ask for.
var options = OptionParser.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine("Corvane: " + error);
    Console.Error.WriteLine(OptionParser.Usage());
    return 2;
}
return DesktopProgram.Run(options);
