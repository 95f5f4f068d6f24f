// One message of the on-device log console: its text, stack trace and kind.
using System.Numerics;
using System.Text;
using Engine;

namespace Client.Core.Logging;

/// <summary>One collected log line.</summary>
public class LogData
{
    /// <summary>Height of one text line of a label (the default label font and its line gap).</summary>
    public const float LineHeight = 18f;
    /// <summary>Height of a label: its lines and the label's padding.</summary>
    public static float LabelHeight(int lines) => lines * LineHeight + 2f * s_labelPadding;
    static readonly float s_labelPadding = GuiStyle.Label.Padding;

    public string output = "";
    public string stack = "";
    int m_outputLines = 1, m_stackLines = 1;

    public static LogData Init(string? o, string? s)
    {
        var d = new LogData { output = o ?? "", stack = s ?? "" };
        d.m_outputLines = Lines(d.output);
        d.m_stackLines = Lines(d.stack);
        return d;
    }

    // Lines of a text as a label shows them; an empty label still takes one line.
    static int Lines(string text)
    {
        int n = 1;
        for (int i = 0; i < text.Length - 1; i++) if (text[i] == '\n') n++;
        return n;
    }

    /// <summary>Height that <see cref="Show"/> takes.</summary>
    public float Height(bool showStack) =>
        LabelHeight(m_outputLines) + (showStack ? LabelHeight(m_stackLines) : 0f);

    /// <summary>Draws the message and, with <paramref name="showStack"/>, the stack trace below it,
    /// as two labels from (x, y) down; returns the height taken.</summary>
    public float Show(bool showStack, float x, float y, float width)
    {
        float h = LabelHeight(m_outputLines);
        Gui.Label(new Rect(x, y, width, h), output);
        if (!showStack) return h;
        float hs = LabelHeight(m_stackLines);
        Gui.Label(new Rect(x, y + h, width, hs), stack);
        return h + hs;
    }
}
