if (args.Length > 0 && args[0] == "--validate") return Corvane.Game.GameContent.Validate(args[1..], Console.Out);
if (Corvane.Game.Level.SaveCommands.TryRun(args, Console.Out, Console.Error, out var saveCommandExit)) return saveCommandExit;
// The desktop program arrives with the window and renderer; until then it says so and exits cleanly.
Console.WriteLine("Corvane: the desktop program is not built yet; run the tests with 'dotnet test'.");
return 0;
