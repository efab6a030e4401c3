// The desktop program arrives with the window and renderer; until then it says so and exits cleanly.
Console.WriteLine("Corvane: the desktop program is not built yet; run the tests with 'dotnet test'.");
return 0;
