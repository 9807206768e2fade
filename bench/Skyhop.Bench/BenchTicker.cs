namespace KivoGame;

/// <summary>A logic class of the benchmarks with both frame handlers; lives here so hosts can name it.</summary>
public sealed class BenchTicker : KivoBehaviour
{
    public long frames;

    public void OnFrame() => frames++;

    public void OnLateFrame() => frames++;
}
