namespace KivoGame;

/// <summary>A sound by key: delay in seconds, channel (0 for effects that overlap), clip path, volume, pitch and "true"/"false" looping. Every cell is kept as the text the table holds.</summary>
public sealed record SoundConfRow(
    string Key,
    string Delay,
    string Channel,
    string Sound,
    string Volume,
    string Pitch,
    string IsLoop);
