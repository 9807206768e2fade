namespace Skyhop.Engine.Content;

/// <summary>
/// A component that keeps state the file format cannot hold (values of mixed types, say)
/// and converts it around saving and loading. <see cref="OnBeforeSave"/> runs on an original
/// just before it is written or copied; <see cref="OnAfterLoad"/> runs on every component
/// built from a file or a copy, after all its fields are set and before any moment.
/// </summary>
public interface IPersistenceCallbacks
{
    void OnBeforeSave();

    void OnAfterLoad();
}
