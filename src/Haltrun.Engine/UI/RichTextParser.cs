/*
 * Scans a label's text from left to right, cutting it into runs that each carry one style and one
 * line index, and builds the tag-free text alongside. At a '<', Parse asks TryTag, which hands
 * colour values to TryColor; a refusal at either level leaves the character as ordinary text. Open
 * colours sit on a stack and bold and italic are depth counters, so nested tags of one kind close
 * one at a time and different kinds may overlap. Parse only appends to the run list, so the caller
 * has to clear it first.
 */
using System.Text;

namespace Haltrun.Engine;

/// <summary>Turns a label's text into styled runs. Runs only when the text changes.</summary>
internal static class RichTextParser
{
    private enum TagKind { None, ColorOpen, ColorClose, BoldOpen, BoldClose, ItalicOpen, ItalicClose }

    /// <summary>
    /// Thread-static initializers would run on one thread only, so Parse creates these on first use
    /// and clears them on each entry.
    /// </summary>
    [ThreadStatic] private static StringBuilder? runBuilder;
    [ThreadStatic] private static StringBuilder? displayBuilder;
    [ThreadStatic] private static List<Color>? colorStack;

    public static void Parse(string text, bool rich, List<TextRun> runs, out string display, out int lines)
    {
        var run = runBuilder ??= new StringBuilder();
        var shown = displayBuilder ??= new StringBuilder();
        var colors = colorStack ??= new List<Color>();
        run.Clear(); shown.Clear(); colors.Clear();
        int bold = 0, italic = 0, line = 0;

        // Stamps the pending characters with the current style and line, so it has to run before
        // either changes. The colour is null while no colour tag is open.
        void Flush()
        {
            if (run.Length == 0) return;
            runs.Add(new TextRun(run.ToString(), line, colors.Count > 0 ? colors[^1] : null, bold > 0, italic > 0));
            run.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (rich && c == '<' && TryTag(text, i, out int end, out var kind, out var color))
            {
                // A closer with nothing open falls through to the plain-text path, which shows its
                // '<' and goes on with the next character.
                bool applies = kind switch
                {
                    TagKind.ColorClose => colors.Count > 0,
                    TagKind.BoldClose => bold > 0,
                    TagKind.ItalicClose => italic > 0,
                    _ => true,
                };
                if (applies)
                {
                    Flush();
                    switch (kind)
                    {
                        case TagKind.ColorOpen: colors.Add(color); break;
                        case TagKind.ColorClose: colors.RemoveAt(colors.Count - 1); break;
                        case TagKind.BoldOpen: bold++; break;
                        case TagKind.BoldClose: bold--; break;
                        case TagKind.ItalicOpen: italic++; break;
                        case TagKind.ItalicClose: italic--; break;
                    }
                    i = end + 1;
                    continue;
                }
            }
            if (c == '\n')
            {
                Flush();
                line++;
                shown.Append('\n');
                i++;
                continue;
            }
            // Dropping '\r' makes "\r\n" count as a single break.
            if (c != '\r') { run.Append(c); shown.Append(c); }
            i++;
        }
        Flush();
        display = shown.ToString();
        lines = line + 1;
    }

    private static bool TryTag(string text, int start, out int end, out TagKind kind, out Color color)
    {
        kind = TagKind.None;
        color = default;
        end = text.IndexOf('>', start + 1);
        if (end < 0) return false;
        var body = text.AsSpan(start + 1, end - start - 1).Trim();
        // In "1 < 2 <b>x" the first '<' pairs with the '>' of the bold tag; refusing it here lets
        // that tag be found at its own '<'.
        if (body.IndexOf('<') >= 0) return false;
        bool closing = body.Length > 0 && body[0] == '/';
        if (closing) body = body[1..].TrimStart();
        var name = body;
        var value = ReadOnlySpan<char>.Empty;
        int eq = body.IndexOf('=');
        if (eq >= 0) { name = body[..eq].Trim(); value = body[(eq + 1)..].Trim().Trim('"').Trim('\''); }

        if (name.Equals("color", StringComparison.OrdinalIgnoreCase) || name.Equals("colour", StringComparison.OrdinalIgnoreCase))
        {
            if (closing) { kind = TagKind.ColorClose; return true; } // "</color=#f5518f>" closes like "</color>"
            if (!TryColor(value, out color)) return false;
            kind = TagKind.ColorOpen;
            return true;
        }
        // Bold and italic take no value, so "<b=1>" stays as text.
        if (eq >= 0) return false;
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) { kind = closing ? TagKind.BoldClose : TagKind.BoldOpen; return true; }
        if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) { kind = closing ? TagKind.ItalicClose : TagKind.ItalicOpen; return true; }
        return false;
    }

    private static bool TryColor(ReadOnlySpan<char> v, out Color color)
    {
        color = default;
        if (v.Length > 0 && v[0] == '#')
        {
            var hex = v[1..];
            if (hex.Length is 3 or 4)
            {
                Span<char> wide = stackalloc char[hex.Length * 2];
                // Doubles each digit: "f80" becomes "ff8800", and a fourth digit becomes the alpha
                // pair.
                for (int k = 0; k < hex.Length; k++) wide[2 * k] = wide[2 * k + 1] = hex[k];
                return Color.TryParseHtml(new string(wide), out color);
            }
            return Color.TryParseHtml(new string(hex), out color);
        }
        switch (v.ToString().ToLowerInvariant())
        {
            case "white": color = Color.White; return true;
            case "black": color = Color.Black; return true;
            case "red": color = Color.Red; return true;
            // As in HTML, "green" is the half-strength shade and "lime" the full one.
            case "green": color = new Color(0, 0.5f, 0); return true;
            case "lime": color = Color.Green; return true;
            case "blue": color = Color.Blue; return true;
            case "yellow": color = new Color(1, 1, 0); return true;
            case "orange": color = new Color(1, 0.647f, 0); return true;
            case "cyan": color = new Color(0, 1, 1); return true;
            case "magenta": color = new Color(1, 0, 1); return true;
            case "grey": case "gray": color = Color.Gray; return true;
            default: return false;
        }
    }
}
