using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>Stored values read by the play modules, where a value of the wrong type is a damaged save and not a reason to stop.</summary>
internal static class StoredValues
{
    public static T Load<T>(StorageKey key, T def, string owner)
    {
        try
        {
            return StorageModule.LoadDef(key, def);
        }
        catch (InvalidCastException e)
        {
            Log.Error($"{owner}: the stored {key} cannot be read ({e.Message}); the default is used");
            return def;
        }
    }
}
