/*
 * Turns marked-up text into runs of one colour each. Parse scans once, collecting characters until
 * a tag changes the colour stack, and Strip joins the runs' text. For example, "[ff0000]a[-]b"
 * gives a red "a" and a "b" with a null colour.
 */
using System.Text;

namespace Tovarix.Framework.Widgets;

/// <summary>Parses the labels' colour markup: <c>[rrggbb]</c> pushes a colour, <c>[-]</c> pops one.</summary>
public static class TextMarkup
{
    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        var stack = new Stack<Color>();
        var sb = new StringBuilder();
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '[')
            {
                var close = text.IndexOf(']', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (tag is "-")
                    {
                        // Flush reads the top of the stack, so the collected text must go out
                        // before the colour changes.
                        Flush();
                        // An unmatched [-] is still removed from the text but pops nothing.
                        if (stack.Count > 0) stack.Pop();
                        i = close + 1;
                        continue;
                    }
                    if (tag.Length == 6 && Color.TryParseHex(tag, out var c))
                    {
                        Flush();
                        stack.Push(c);
                        i = close + 1;
                        continue;
                    }
                }
            }
            // Brackets that form no valid tag, such as "[x]" or an unclosed "[", stay as ordinary
            // text.
            sb.Append(text[i]);
            i++;
        }
        Flush();
        return runs;

        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), stack.Count > 0 ? stack.Peek() : null));
            sb.Clear();
        }
    }

    public static string Strip(string text)
    {
        if (text.IndexOf('[') < 0) return text;
        var sb = new StringBuilder(text.Length);
        foreach (var run in Parse(text)) sb.Append(run.Text);
        return sb.ToString();
    }
}
