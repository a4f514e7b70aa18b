namespace Kordel.Engine.Hosting;

/// <summary>One line of an automation script: the command word, its arguments and where it came from.</summary>
/// <param name="Rest">Everything after the command word, trimmed (for names and paths with spaces).</param>
public sealed record ScriptCommand(string Name, IReadOnlyList<string> Args, string Rest, string Source, int Line)
{
    public string Where => $"{Source}:{Line}";

    public override string ToString() => Rest.Length == 0 ? Name : $"{Name} {Rest}";
}

/// <summary>A script that cannot go on: a bad command, argument or name. Ends the run with exit code 2.</summary>
public sealed class ScriptError(string message) : Exception(message);

/// <summary>How a script run ended: 0 success, 1 a crash, 2 a refused script; a one-line message otherwise.</summary>
public readonly record struct ScriptResult(int ExitCode, string? Message)
{
    public static readonly ScriptResult Success = new(0, null);
}
