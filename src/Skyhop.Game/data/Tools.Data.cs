namespace KivoFramework;

public static partial class Tools
{
    /// <summary>The largest stream <see cref="FromData{T}"/> reads; downloaded configuration files are far smaller.</summary>
    public const int MaxDataBytes = 1 << 20;

    /// <summary>
    /// The MS-NRBF stream of <paramref name="value"/>: a bool, a 32-bit int, a string, a dictionary
    /// of string to 32-bit int, 32-bit float or hero ownership, or a grid of 16-bit ints.
    /// </summary>
    public static byte[] ToData<T>(T value)
        where T : notnull => NrbfWriter.Write(value);

    /// <summary>
    /// The root value of an MS-NRBF stream. Throws <see cref="SerializedDataException"/> for bytes
    /// that are not a sound stream (or longer than <see cref="MaxDataBytes"/>) and
    /// <see cref="InvalidCastException"/> for a sound stream of another type than <typeparamref name="T"/>.
    /// </summary>
    public static T FromData<T>(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return NrbfReader.Read<T>(data, MaxDataBytes);
    }
}
