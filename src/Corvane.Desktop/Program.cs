using Corvane.Desktop;

// The program stays thin: everything, the option parsing included, goes through the entry the tests drive too.
return DesktopProgram.Run(args, new ProgramOutput(Console.Out, Console.Error));
