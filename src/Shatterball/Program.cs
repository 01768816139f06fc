// Passes the arguments and console writers on; the result becomes the exit code.
return Shatterball.CommandLine.Run(args, Console.Out, Console.Error);
