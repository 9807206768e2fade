namespace KivoFramework;

/// <summary>
/// Bytes that are not a sound serialization stream of a value we store: truncated, mutated,
/// over the size limit, or a stream of the right type whose inside is damaged. A stream of a
/// different type than asked is not this: that is a caller's fault and stays an
/// <see cref="InvalidCastException"/>.
/// </summary>
public sealed class SerializedDataException(string message, Exception? inner = null) : Exception(message, inner);
