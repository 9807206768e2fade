using Skyhop.Engine.Content;
using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>
/// What the four configuration tables share: rows in file order, read from a CSV text
/// resource whose first record is the header. Every cell stays text; the code that uses a
/// column converts it. The tables are our own content, so a cell is never checked here, but
/// a file that is missing or has a short record is logged and the game goes on with the
/// rows read so far.
/// </summary>
public abstract class ConfTable<TRow>
    where TRow : class
{
    protected readonly List<TRow> rowList = [];
    protected bool isLoaded;

    private readonly List<string> cells = [];

    protected ConfTable(string resourcePath, int columnCount)
    {
        ResourcePath = resourcePath;
        ColumnCount = columnCount;
    }

    /// <summary>Where the game's own copy of this table lives in the content.</summary>
    public string ResourcePath { get; }

    public int ColumnCount { get; }

    /// <summary>Reads the table from its resource path in the running world's content.</summary>
    public void Load()
    {
        var resource = Resources.Load<TextAsset>(ResourcePath);
        if (resource is null)
        {
            Log.Error($"{GetType().Name}: no table at '{ResourcePath}'; the table keeps its {rowList.Count} rows");
            return;
        }

        Load(resource);
    }

    /// <summary>Replaces the rows with those of <paramref name="resource"/>.</summary>
    public void Load(TextAsset? resource)
    {
        if (resource is null)
        {
            Log.Error($"{GetType().Name}: no text resource to load; the table keeps its {rowList.Count} rows");
            return;
        }

        rowList.Clear();
        var reader = new ConfTableReader(ReadText(resource.Bytes));
        if (!reader.Next(cells))
        {
            isLoaded = true;
            return;
        }

        while (reader.Next(cells))
        {
            if (cells.Count < ColumnCount)
            {
                Log.Error($"{GetType().Name} '{resource.Path}': the record on line {reader.RecordLine} has {cells.Count} cells, "
                    + $"{ColumnCount} are needed; loading stops there with {rowList.Count} rows");
                return;
            }

            rowList.Add(CreateRow(cells));
        }

        isLoaded = true;
    }

    public bool IsLoaded() => isLoaded;

    /// <summary>The table's own list: changes to it are changes to the table.</summary>
    public List<TRow> GetRowList() => rowList;

    public int NumRows() => rowList.Count;

    /// <summary>Row <paramref name="i"/> from 0, or null past the last row.</summary>
    public TRow? GetAt(int i)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(i);
        return i < rowList.Count ? rowList[i] : null;
    }

    /// <summary>Makes a row of the first cells, one per column in column order.</summary>
    protected abstract TRow CreateRow(List<string> cells);

    protected TRow? FindFirst(Func<TRow, string> column, string value)
    {
        foreach (var row in rowList)
        {
            if (string.Equals(column(row), value, StringComparison.Ordinal))
            {
                return row;
            }
        }

        return null;
    }

    protected List<TRow> FindEvery(Func<TRow, string> column, string value)
    {
        var found = new List<TRow>();
        foreach (var row in rowList)
        {
            if (string.Equals(column(row), value, StringComparison.Ordinal))
            {
                found.Add(row);
            }
        }

        return found;
    }

    // Sheets saved by spreadsheet programs often start with a byte order mark; it is not part of the first cell.
    private static string ReadText(byte[] bytes)
    {
        var start = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
        return System.Text.Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }
}
