using System.Globalization;
using System.Text;
using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>
/// The best unassisted time of one chapter and hero, with the splits of that play. Stored as
/// text, "frames|checkpoint:frames,checkpoint:frames,…", under <see cref="StorageKey.BestTime"/>
/// indexed by chapter × 10 + hero. A stored text that is not a sound best (not numbers, splits
/// out of order or past the end) reads as no best, with a warning.
/// </summary>
public sealed record BestTime(int Frames, IReadOnlyList<Split> Splits)
{
    /// <summary>The best of <paramref name="chapter"/> and <paramref name="hero"/>, or null when there is none or it cannot be read.</summary>
    public static BestTime? Load(string chapter, string hero)
    {
        if (Index(chapter, hero) is not { } index || !StorageModule.Has(StorageKey.BestTime, index))
        {
            return null;
        }

        string text;
        try
        {
            text = StorageModule.LoadDef(StorageKey.BestTime, index, "");
        }
        catch (InvalidCastException)
        {
            text = "";
        }

        if (Parse(text) is { } best)
        {
            return best;
        }

        Log.Warning($"BestTime: the stored best of chapter {chapter} and hero {hero}, '{text}', is not a time with its splits; the chapter has no best time");
        return null;
    }

    public void Save(string chapter, string hero)
    {
        if (Index(chapter, hero) is { } index)
        {
            StorageModule.Save(StorageKey.BestTime, index, Format());
        }
    }

    /// <summary>The split this best took at <paramref name="checkpoint"/>, if it reached it.</summary>
    public int? SplitAt(int checkpoint)
    {
        foreach (var split in Splits)
        {
            if (split.Checkpoint == checkpoint)
            {
                return split.Frames;
            }
        }

        return null;
    }

    public string Format()
    {
        var text = new StringBuilder();
        text.Append(Frames.ToString(CultureInfo.InvariantCulture)).Append('|');
        for (var i = 0; i < Splits.Count; i++)
        {
            if (i > 0)
            {
                text.Append(',');
            }

            text.Append(CultureInfo.InvariantCulture, $"{Splits[i].Checkpoint}:{Splits[i].Frames}");
        }

        return text.ToString();
    }

    /// <summary>The best a stored text holds, or null when it is not one: the frames positive, the splits rising in both checkpoint and time and none past the end.</summary>
    public static BestTime? Parse(string text)
    {
        var parts = text.Split('|');
        if (parts.Length != 2 || !TryCount(parts[0], out var frames) || frames <= 0)
        {
            return null;
        }

        var splits = new List<Split>();
        foreach (var pair in parts[1].Length == 0 ? [] : parts[1].Split(','))
        {
            var numbers = pair.Split(':');
            if (numbers.Length != 2 || !TryCount(numbers[0], out var checkpoint) || !TryCount(numbers[1], out var at) || at > frames
                || (splits.Count > 0 && (checkpoint <= splits[^1].Checkpoint || at < splits[^1].Frames)))
            {
                return null;
            }

            splits.Add(new Split(checkpoint, at));
        }

        return new BestTime(frames, splits);
    }

    // One store slot per chapter and hero; both ids are single digits from 1.
    private static int? Index(string chapter, string hero)
    {
        if (int.TryParse(chapter, NumberStyles.None, CultureInfo.InvariantCulture, out var c) && c is >= 1 and <= 9
            && int.TryParse(hero, NumberStyles.None, CultureInfo.InvariantCulture, out var h) && h is >= 1 and <= 9)
        {
            return c * 10 + h;
        }

        Log.Warning($"BestTime: chapter '{chapter}' and hero '{hero}' are not the ids of a chapter and a hero; no best time is kept for them");
        return null;
    }

    private static bool TryCount(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
