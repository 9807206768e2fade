namespace Skyhop.Engine.Core;

/// <summary>
/// The keys taken by one layer (see <see cref="Input.CaptureKeys"/>). Its holder reads them
/// here; everybody else sees none until it is disposed. Disposing twice is harmless.
/// </summary>
public sealed class KeyCapture : IDisposable
{
    private readonly Input input;

    internal KeyCapture(Input input)
    {
        this.input = input;
    }

    /// <summary>Whether this capture is the one that reads the keys now (the newest one still held).</summary>
    public bool IsReading => input.Reads(this);

    public bool IsKeyHeld(Key key) => IsReading && input.HeldRaw(key);

    public bool WasKeyPressed(Key key) => IsReading && input.PressedRaw(key);

    public bool WasKeyReleased(Key key) => IsReading && input.ReleasedRaw(key);

    public void Dispose() => input.Release(this);
}
