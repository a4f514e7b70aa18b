// The desktop executable: a window by default, headless with --headless; see --help.
return Kordel.Cli.Run(args, Console.Out, Console.Error);
