// The desktop executable: a window by default, headless with --headless; see --help.
// The JIT record comes first, so that its replay starts with the process.
Kordel.JitProfile.Start();
return Kordel.Cli.Run(args, Console.Out, Console.Error);
