using System.Globalization;
using System.Text;

namespace Kordel.Engine;

/// <summary>
/// Names of buttons that scripts tap. A button is named after the handler it calls; buttons that
/// share a handler with different arguments add the argument after an underscore, so every one
/// has a name of its own: <c>OnSelectMode_2</c>, <c>OnClickLevel_14</c>, <c>OnSelectCar_Jeep</c>.
/// </summary>
public static class TapName
{
    /// <summary>The handler's name, an underscore and the argument (invariant culture; spaces and odd characters become '-').</summary>
    public static string Of(string handler, object argument)
    {
        var text = Convert.ToString(argument, CultureInfo.InvariantCulture) ?? "";
        var sb = new StringBuilder(handler.Length + 1 + text.Length).Append(handler).Append('_');
        foreach (var ch in text) sb.Append(char.IsAsciiLetterOrDigit(ch) || ch is '-' or '.' ? ch : '-');
        return sb.ToString();
    }
}
