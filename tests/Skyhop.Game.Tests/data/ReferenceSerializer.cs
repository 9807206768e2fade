using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using KivoGame;

namespace Skyhop.Game.Tests.Data;

/// <summary>
/// The reference serializer, used only as an oracle for what our streams must look like and
/// what they must read back as. It is obsolete and unsafe, and never part of the game.
/// </summary>
internal static class ReferenceSerializer
{
#pragma warning disable SYSLIB0011 // the oracle is the obsolete serializer itself
    public static byte[] Serialize(object value, string? gameLibrary = null)
    {
        var formatter = new BinaryFormatter();
        if (gameLibrary is not null)
        {
            formatter.Binder = new GameLibraryBinder(gameLibrary);
        }

        using var stream = new MemoryStream();
        formatter.Serialize(stream, value);
        return stream.ToArray();
    }

    public static object Deserialize(byte[] data)
    {
        using var stream = new MemoryStream(data);
        return new BinaryFormatter().Deserialize(stream);
    }
#pragma warning restore SYSLIB0011

    /// <summary>Records the game's types under another library name, as a differently named build would.</summary>
    private sealed class GameLibraryBinder(string library) : SerializationBinder
    {
        private static readonly string GameAssembly = typeof(BagModule).Assembly.FullName!;

        public override Type? BindToType(string assemblyName, string typeName) => null;

        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            assemblyName = serializedType.Assembly == typeof(BagModule).Assembly ? library : null;
            typeName = serializedType.FullName is { } full && full.Contains(GameAssembly, StringComparison.Ordinal)
                ? full.Replace(GameAssembly, library, StringComparison.Ordinal)
                : null;
        }
    }
}
