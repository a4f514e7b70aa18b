// The desktop executable: a window by default, headless with --headless; see --help.
// The JIT record comes first, so that its replay starts with the process.
Kordel.JitProfile.Start();
// Saves are written on their own thread: a frame that saves does not wait for the disk.
Kordel.Engine.SaveQueue.Background = true;
int code = Kordel.Cli.Run(args, Console.Out, Console.Error);
Kordel.Engine.SaveQueue.WaitIdle();
return code;
