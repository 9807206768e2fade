using System.Globalization;
using System.Numerics;
using Skyhop.Engine.Core;

namespace KivoFramework;

public static partial class Tools
{
    /// <summary>A colour from eight hexadecimal digits AARRGGBB; fewer digits leave the top channels 0.</summary>
    /// <exception cref="FormatException">The text is not a hexadecimal number of at most 32 bits.</exception>
    public static Color ToColor(string colorName)
    {
        ArgumentNullException.ThrowIfNull(colorName);
        if (!uint.TryParse(colorName, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value))
        {
            throw new FormatException($"'{colorName}' is not a colour: eight hexadecimal digits AARRGGBB are expected");
        }

        return new Color(
            ((value >> 16) & 0xFF) / 255f,
            ((value >> 8) & 0xFF) / 255f,
            (value & 0xFF) / 255f,
            (value >> 24) / 255f);
    }

    /// <summary>A clock text without leading zero fields: "0:05", "1:02:03", "2 00:00:07".</summary>
    public static string ShortTime(TimeSpan ts)
    {
        var culture = CultureInfo.InvariantCulture;
        if (ts.Days > 0)
        {
            return string.Create(culture, $"{ts.Days} {ts.Hours:00}:{ts.Minutes:00}:{ts.Seconds:00}");
        }

        return ts.Hours > 0
            ? string.Create(culture, $"{ts.Hours}:{ts.Minutes:00}:{ts.Seconds:00}")
            : string.Create(culture, $"{ts.Minutes}:{ts.Seconds:00}");
    }

    /// <summary>The centre of a tile map's rectangle in world units (y up).</summary>
    public static Vector2 GetCenter(TileMapRectangle rectangle, TileMapInfo map)
    {
        var s = map.ExportScale;
        return new Vector2((s * rectangle.X) + (s * rectangle.Width / 2f), (-s * rectangle.Y) - (s * rectangle.Height / 2f));
    }
}
