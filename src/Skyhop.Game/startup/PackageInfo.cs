using Skyhop.Engine.Content;

namespace KivoGame;

/// <summary>How a datasheet run picks its source, and what kind a package of the datasheet is.</summary>
public enum PackageCheckType
{
    MUST_REMOTE = 0,
    VERSION = 1,
    MUST_LOCAL = 2,

    /// <summary>Listed for its version only: never counted, never loaded.</summary>
    BYTES = 3,
}

/// <summary>Where the datasheet is read from; the value is also the index of its location.</summary>
public enum PackageFileFrom
{
    REMOTE = 0,
    CACHE = 1,
    LOCAL = 2,
}

/// <summary>One package of the version datasheet.</summary>
public sealed record PackageInfo
{
    /// <summary>The package's name: the bundle name it is kept under and the preference holding its local version.</summary>
    public string Name { get; init; } = "";

    public int Version { get; init; }

    /// <summary>Any location a web request reads: http(s), file:// or a plain path.</summary>
    public string URL { get; init; } = "";

    public PackageCheckType from { get; init; }

    /// <summary>Kilobytes of the package's archive: the log's totals, and the bound of what is taken for it.</summary>
    public float Size { get; init; }

    /// <summary>
    /// The most bytes the package's archive may have: its size and a kilobyte for rounding, never
    /// over the engine's ceiling; a package without a size (0 or less) has the ceiling alone.
    /// </summary>
    public long MaxArchiveBytes => Size > 0
        ? (long)Math.Min((Math.Ceiling(Size) * 1024) + 1024, AssetBundle.MaxArchiveBytes)
        : AssetBundle.MaxArchiveBytes;
}
