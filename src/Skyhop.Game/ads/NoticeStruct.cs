namespace KivoGame;

/// <summary>The remote notice as read; its property names are the JSON member names, case and all.</summary>
public sealed class NoticeStruct
{
    public string? Text { get; set; }

    public string? GroupNumber { get; set; }

    public string? GroupiOSKey { get; set; }

    public string? GroupAndroidKey { get; set; }

    public int FailNumAd { get; set; }

    public int ButtonNumAd { get; set; }
}
