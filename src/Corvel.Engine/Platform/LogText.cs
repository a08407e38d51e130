using System.Buffers;
using System.Globalization;
using System.Text;

namespace Corvel.Engine;

/// <summary>Text from a file put into a log line: a log line is one line, whatever the file held.</summary>
public static class LogText
{
    private static readonly SearchValues<char> Breaking = SearchValues.Create(
        "\u0000\u0001\u0002\u0003\u0004\u0005\u0006\u0007\u0008\u0009\u000A\u000B\u000C\u000D\u000E\u000F"
        + "\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001A\u001B\u001C\u001D\u001E\u001F"
        + "\u007F\u0085\u2028\u2029");

    /// <summary>
    /// The text with every character that would break or hide part of the line written as an escape: "\n",
    /// "\r" and "\t" for those, "\u" and four hexadecimal digits for the other control characters and the
    /// Unicode line and paragraph separators. Other text is left as it is.
    /// </summary>
    public static string OneLine(string text)
    {
        var first = text.AsSpan().IndexOfAny(Breaking);
        if (first < 0) return text;
        var sb = new StringBuilder(text.Length + 8);
        sb.Append(text, 0, first);
        foreach (var c in text.AsSpan(first))
        {
            switch (c)
            {
                case '\n':
                    sb.Append(@"\n");
                    break;
                case '\r':
                    sb.Append(@"\r");
                    break;
                case '\t':
                    sb.Append(@"\t");
                    break;
                default:
                    if (Breaking.Contains(c)) sb.Append(@"\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }
}
