namespace Skyhop.Game.Tests.ShippedContent;

/// <summary>A test of the sound table against the content; skipped, saying so, while the game ships no sound table.</summary>
public sealed class SoundTableFactAttribute : FactAttribute
{
    public SoundTableFactAttribute()
    {
        if (!File.Exists(Path.Combine(ChapterContent.ContentPath, "datasheet", "sound_conf.csv")))
        {
            Skip = "content/datasheet/sound_conf.csv is not there";
        }
    }
}
