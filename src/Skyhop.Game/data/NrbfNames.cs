namespace KivoFramework;

/// <summary>
/// The type and member names our streams carry, spelled as the reference serializer spells
/// them, so the bytes we write read back anywhere that format is read.
/// </summary>
internal static class NrbfNames
{
    /// <summary>
    /// The library recorded for the game's own types. The simple name of the game's assembly,
    /// with no version, so a stored save does not name the build that wrote it; readers accept
    /// any library name for our types.
    /// </summary>
    public const string GameLibrary = "Skyhop.Game";

    public const string PurchaseType = "KivoGame.BagModule+PurchaseType";
    public const string EnumValue = "value__";
    public const string BoxedValue = "m_value";
    public const string Boolean = "System.Boolean";
    public const string Int32 = "System.Int32";
    public const string Single = "System.Single";
    public const string String = "System.String";
    public const string Dictionary = "System.Collections.Generic.Dictionary`2";
    public const string KeyValuePair = "System.Collections.Generic.KeyValuePair`2";
    public const string Version = "Version";
    public const string Comparer = "Comparer";
    public const string HashSize = "HashSize";
    public const string KeyValuePairs = "KeyValuePairs";
    public const string Key = "key";
    public const string Value = "value";

    private const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    private const string StringArgument = "[" + String + ", " + CoreLibrary + "]";

    public static readonly string StringComparer = $"System.Collections.Generic.GenericEqualityComparer`1[{StringArgument}]";

    public static string DictionaryOf(string valueArgument) => $"{Dictionary}[{StringArgument},{valueArgument}]";

    public static string PairOf(string valueArgument) => $"{KeyValuePair}[{StringArgument},{valueArgument}]";

    public static string SystemArgument(string fullName) => $"[{fullName}, {CoreLibrary}]";
}
