using System.Text;

namespace Kordel;

/// <summary>
/// Messages that quote what a user handed the game (script lines, names, paths) reach a
/// terminal: control characters are shown escaped, so a script cannot drive the terminal, and
/// long quoted text is cut, so one line stays one readable line.
/// </summary>
public static class CliText
{
    public const int MaxQuoted = 80;
    public const int MaxLine = 400;

    /// <summary><paramref name="message"/> with control characters escaped, quoted runs cut to <see cref="MaxQuoted"/> and the whole to <see cref="MaxLine"/>.</summary>
    public static string OneLine(string message)
    {
        var escaped = Escape(message);
        var sb = new StringBuilder(Math.Min(escaped.Length, MaxLine + 8));
        int i = 0;
        while (i < escaped.Length)
        {
            int open = escaped.IndexOf('\'', i);
            int close = open < 0 ? -1 : escaped.IndexOf('\'', open + 1);
            if (close < 0)
            {
                sb.Append(escaped, i, escaped.Length - i);
                break;
            }
            sb.Append(escaped, i, open + 1 - i);
            int length = close - open - 1;
            if (length > MaxQuoted) sb.Append(escaped, open + 1, MaxQuoted).Append("…(").Append(length).Append(" characters)");
            else sb.Append(escaped, open + 1, length);
            sb.Append('\'');
            i = close + 1;
        }
        return sb.Length > MaxLine ? sb.ToString(0, MaxLine) + "…" : sb.ToString();
    }

    /// <summary>Control characters as \n, \t, \e or \xHH; everything else as it is.</summary>
    public static string Escape(string s)
    {
        int firstControl = -1;
        for (int i = 0; i < s.Length; i++)
            if (IsControl(s[i])) { firstControl = i; break; }
        if (firstControl < 0) return s;
        var sb = new StringBuilder(s.Length + 16);
        sb.Append(s, 0, firstControl);
        for (int i = firstControl; i < s.Length; i++)
        {
            char c = s[i];
            if (!IsControl(c)) { sb.Append(c); continue; }
            sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\x1b' => "\\e",
                _ => $"\\x{(int)c:X2}",
            });
        }
        return sb.ToString();
    }

    private static bool IsControl(char c) => c < ' ' || (c >= '\x7f' && c <= '\x9f') || c is '\u2028' or '\u2029';
}
