using Skyhop.Engine.Content;

namespace KivoGame;

/// <summary>One logo of the first scene and its timing, in seconds: hidden, fading in, fully shown, fading out.</summary>
[Persistable]
public sealed class LogoStruct
{
    public KivoFade? animation;
    public float start_delay;
    public float fadein;
    public float dur;
    public float fadeout;
}
