namespace KivoGame;

/// <summary>
/// Addresses of the files the game takes from the content server: the server's host from the
/// build settings followed by a fixed path, written without a scheme. <see cref="RequestUrl"/>
/// puts the build's scheme in front when a request is made.
/// </summary>
public static class SDK_Configs
{
    public const string NoticePath = "/skyhop/notice.json";
    public const string RewardUrlFilePath = "/skyhop/rewardadconfig";
    public const string RewardKeysFilePath = "/skyhop/rewardadids";
    public const string InsertUrlFilePath = "/skyhop/insertadconfig";
    public const string InsertKeysFilePath = "/skyhop/insertadids";

    public static string noticeurl => BuildSettings.Current.Host + NoticePath;

    public static string rewardurlfile => BuildSettings.Current.Host + RewardUrlFilePath;

    public static string rewardkeysfile => BuildSettings.Current.Host + RewardKeysFilePath;

    public static string inserturlfile => BuildSettings.Current.Host + InsertUrlFilePath;

    public static string insertkeysfile => BuildSettings.Current.Host + InsertKeysFilePath;

    /// <summary>
    /// <paramref name="address"/> as it is requested: unchanged when it names a scheme, else with
    /// the build's scheme in front (a scheme-less address would otherwise be read as a local file).
    /// </summary>
    public static string RequestUrl(string address) =>
        HasScheme(address) ? address : BuildSettings.Current.Scheme + "://" + address;

    private static bool HasScheme(string address)
    {
        var end = address.IndexOf("://", StringComparison.Ordinal);
        if (end <= 0 || !char.IsAsciiLetter(address[0]))
        {
            return false;
        }

        foreach (var c in address.AsSpan(0, end))
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not '+' and not '-' and not '.')
            {
                return false;
            }
        }

        return true;
    }
}
