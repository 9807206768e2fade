using System.Buffers;
using System.Text.Json;
using Skyhop.Engine.Platform;

namespace Skyhop.Services;

/// <summary>
/// The leaderboards of the desktop game service: per board, each player's best, kept in order.
/// With a file, the boards are read from it when made and written back whole after every change
/// (see <see cref="DataFolders.WriteAllBytes"/>: a crash leaves the old boards or the new ones,
/// never half of either). A file that cannot be read is reported and the boards start
/// empty; a board or entry that makes no sense is reported and left out.
/// </summary>
public sealed class LocalBoards
{
    private readonly Dictionary<string, Board> boards = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly Action<string>? reportError;

    public LocalBoards(string? path = null, Action<string>? reportError = null)
    {
        this.path = path;
        this.reportError = reportError;
        if (path is not null && File.Exists(path))
        {
            Read(path);
        }
    }

    /// <summary>Enters <paramref name="value"/> for <paramref name="player"/>; true when it is the player's new best on the board.</summary>
    public bool Submit(string leaderboardId, BoardOrder order, GamePlayer player, long value)
    {
        ArgumentNullException.ThrowIfNull(leaderboardId);
        ArgumentNullException.ThrowIfNull(player);
        if (!boards.TryGetValue(leaderboardId, out var board))
        {
            board = new Board(order);
            boards.Add(leaderboardId, board);
        }

        var at = board.Entries.FindIndex(e => e.PlayerId == player.Id);
        if (at >= 0 && !board.Beats(value, board.Entries[at].Value))
        {
            return false;
        }

        if (at >= 0)
        {
            board.Entries.RemoveAt(at);
        }

        board.Insert(new BoardEntry(player.Id, player.DisplayName, value));
        Write();
        return true;
    }

    public IReadOnlyList<BoardEntry> Load(string leaderboardId) =>
        boards.TryGetValue(leaderboardId, out var board) ? board.Entries.ToArray() : [];

    private void Read(string file)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(file));
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (ReadBoard(property.Value) is { } board)
                {
                    boards[property.Name] = board;
                }
                else
                {
                    reportError?.Invoke($"The leaderboard \"{property.Name}\" in {file} is not an order and a list of entries; it is left out");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            boards.Clear();
            reportError?.Invoke($"Cannot read the leaderboards in {file} ({e.Message}); they start empty");
        }
    }

    private Board? ReadBoard(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object
            || !element.TryGetProperty("order", out var orderText) || orderText.ValueKind != JsonValueKind.String
            || !Enum.TryParse<BoardOrder>(orderText.GetString(), out var order)
            || !Enum.IsDefined(order)
            || !element.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Array)
        {
            return null;
        }

        var board = new Board(order);
        foreach (var entry in entries.EnumerateArray())
        {
            if (entry.ValueKind == JsonValueKind.Object
                && entry.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String
                && entry.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String
                && entry.TryGetProperty("value", out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var number)
                && !board.Entries.Exists(e => e.PlayerId == id.GetString()))
            {
                board.Insert(new BoardEntry(id.GetString()!, name.GetString()!, number));
            }
            else
            {
                reportError?.Invoke($"A leaderboard entry {entry.GetRawText()} has no id, name and whole value of its own; it is left out");
            }
        }

        return board;
    }

    private void Write()
    {
        if (path is null)
        {
            return;
        }

        var bytes = new ArrayBufferWriter<byte>(1024);
        using (var writer = new Utf8JsonWriter(bytes, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (id, board) in boards)
            {
                writer.WriteStartObject(id);
                writer.WriteString("order", board.Order.ToString());
                writer.WriteStartArray("entries");
                foreach (var entry in board.Entries)
                {
                    writer.WriteStartObject();
                    writer.WriteString("id", entry.PlayerId);
                    writer.WriteString("name", entry.PlayerName);
                    writer.WriteNumber("value", entry.Value);
                    writer.WriteEndObject();
                }

                writer.WriteEndArray();
                writer.WriteEndObject();
            }

            writer.WriteEndObject();
        }

        // A failed write is logged there; the boards stay in memory until the game ends.
        DataFolders.WriteAllBytes(path, bytes.WrittenSpan);
    }

    private sealed class Board(BoardOrder order)
    {
        public BoardOrder Order { get; } = order;

        public List<BoardEntry> Entries { get; } = [];

        public bool Beats(long value, long other) => Order == BoardOrder.HighFirst ? value > other : value < other;

        // Equal values keep the order they came in: the first to reach a value stays ahead.
        public void Insert(BoardEntry entry)
        {
            var at = Entries.FindIndex(e => Beats(entry.Value, e.Value));
            Entries.Insert(at < 0 ? Entries.Count : at, entry);
        }
    }
}
