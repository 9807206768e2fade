using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Skyhop.Engine.Content;

/// <summary>
/// Decoded images and sound lengths shared by every content store of the process, found by the
/// bytes of the file (so two folders or packages with different files under one name never mix).
/// A tool that builds many worlds from the same content, like the level solver playing thousands
/// of candidate runs, then decodes each file once instead of once a world. Off unless switched
/// on: a game has one world, and the cache would only keep a second reference to its pixels.
/// The shared pixels are never written to; every store still makes its own asset objects.
/// </summary>
public static class DecodeCache
{
    private static readonly ConcurrentDictionary<string, Lazy<(int Width, int Height, byte[] Pixels)>> Images = new();
    private static readonly ConcurrentDictionary<string, Lazy<(int Channels, int Rate, long Frames)>> Oggs = new();

    public static bool Enabled { get; set; }

    internal static (int Width, int Height, byte[] Pixels) Png(byte[] bytes) =>
        Enabled ? Images.GetOrAdd(KeyOf(bytes), _ => new Lazy<(int, int, byte[])>(() => PngDecoder.Decode(bytes))).Value : PngDecoder.Decode(bytes);

    internal static (int Channels, int Rate, long Frames) Ogg(byte[] bytes) =>
        Enabled ? Oggs.GetOrAdd(KeyOf(bytes), _ => new Lazy<(int, int, long)>(() => OggReader.Read(bytes))).Value : OggReader.Read(bytes);

    private static string KeyOf(byte[] bytes) => Convert.ToBase64String(SHA256.HashData(bytes));
}
