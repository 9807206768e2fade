using System.Buffers;
using System.Text;

namespace KivoGame;

/// <summary>
/// Splits the text of a configuration table into records of cells. The rules are the ones
/// our table files have always been read with, quirks included, so a sheet that loaded
/// before loads the same way: lines break at LF, CR or CR LF; an empty line is a record
/// without cells; a cell opened by a quote runs to the next lone quote, doubled quotes
/// stand for one, and text after a closing quote joins the cell and keeps it quoted;
/// a line break inside quotes is kept as CR LF; nothing is trimmed.
/// </summary>
internal sealed class ConfTableReader
{
    private static readonly SearchValues<char> UnquotedStops = SearchValues.Create(",\r\n");
    private static readonly SearchValues<char> QuotedStops = SearchValues.Create("\"\r\n");

    private readonly string text;
    private readonly StringBuilder quoted = new();
    private int position;
    private int linesPassed;

    public ConfTableReader(string text)
    {
        this.text = text;
    }

    /// <summary>The physical line (from 1) on which the last record read began.</summary>
    public int RecordLine { get; private set; }

    /// <summary>Reads the next record into <paramref name="cells"/>; false at the end of the text.</summary>
    public bool Next(List<string> cells)
    {
        cells.Clear();
        if (position >= text.Length)
        {
            return false;
        }

        RecordLine = linesPassed + 1;
        if (IsLineBreak(text[position]))
        {
            SkipLineBreak();
            return true;
        }

        while (true)
        {
            var recordGoesOn = position < text.Length && text[position] == '"' ? ReadQuotedCell(cells) : ReadPlainCell(cells);
            if (!recordGoesOn)
            {
                return true;
            }
        }
    }

    private static bool IsLineBreak(char c) => c is '\r' or '\n';

    /// <summary>Reads a cell that does not start with a quote; true when another cell follows on this record.</summary>
    private bool ReadPlainCell(List<string> cells)
    {
        var rest = text.AsSpan(position);
        var length = rest.IndexOfAny(UnquotedStops);
        if (length < 0)
        {
            length = rest.Length;
        }

        cells.Add(text.Substring(position, length));
        position += length;
        return EndCell();
    }

    /// <summary>Reads a cell that starts with a quote; true when another cell follows on this record.</summary>
    private bool ReadQuotedCell(List<string> cells)
    {
        quoted.Clear();
        position++;
        while (position < text.Length)
        {
            var rest = text.AsSpan(position);
            var run = rest.IndexOfAny(QuotedStops);
            if (run < 0)
            {
                quoted.Append(rest);
                position = text.Length;
                break;
            }

            quoted.Append(rest[..run]);
            position += run;
            if (IsLineBreak(text[position]))
            {
                SkipLineBreak();

                // A break that ends the text leads to no further line, so there is nothing to join.
                if (position < text.Length)
                {
                    quoted.Append("\r\n");
                }

                continue;
            }

            if (position + 1 < text.Length && text[position + 1] == '"')
            {
                quoted.Append('"');
                position += 2;
                continue;
            }

            // A lone quote closes the cell, unless ordinary text follows it: that text joins the cell, which stays open.
            position++;
            if (position < text.Length && text[position] != ',' && !IsLineBreak(text[position]))
            {
                quoted.Append(text[position]);
                position++;
                continue;
            }

            cells.Add(quoted.ToString());
            return EndCell();
        }

        cells.Add(quoted.ToString());
        return false;
    }

    /// <summary>Steps over what ends a cell; true when it was a comma, so another cell follows.</summary>
    private bool EndCell()
    {
        if (position >= text.Length)
        {
            return false;
        }

        if (text[position] == ',')
        {
            position++;
            return true;
        }

        SkipLineBreak();
        return false;
    }

    private void SkipLineBreak()
    {
        position += text[position] == '\r' && position + 1 < text.Length && text[position + 1] == '\n' ? 2 : 1;
        linesPassed++;
    }
}
